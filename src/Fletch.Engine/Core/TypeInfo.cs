/*
 * Answers reflection questions about a component type and keeps the answers, so the cost is paid
 * once per type rather than per call. Of hands out the one stored instance for a type; its
 * constructor works out the overridden hooks at once, while invokers and the list of fields to
 * copy are found on first request. FindMethod looks in a per-instance table and falls back to
 * Compile, which picks a method by name and argument type and turns it into a delegate.
 * CloneFields walks the inheritance chain separately and caches its array.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Fletch.Engine.Core;

// What the world needs to know about a component type, found once by reflection: the hooks it
// overrides, its methods by name (as compiled invokers) and the fields spawning copies.
internal sealed class TypeInfo
{
    static readonly ConcurrentDictionary<Type, TypeInfo> cache = new();

    const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    readonly Type type;
    /// <summary>
    /// Keyed by method name and the argument's runtime type, with a null type for a null argument.
    /// A null value records that no method fits, so failed searches are not repeated either.
    /// </summary>
    readonly ConcurrentDictionary<(string, Type?), Func<Component, object?, object?>?> methods = new();
    FieldInfo[]? cloneFields;

    /// <summary>
    /// Under a race the factory may run twice, but GetOrAdd stores one result and returns it to
    /// every caller.
    /// </summary>
    public static TypeInfo Of(Type type) => cache.GetOrAdd(type, t => new TypeInfo(t));

    TypeInfo(Type type)
    {
        this.type = type;
        Hooks = FindHooks(type);
    }

    public Hooks Hooks { get; }

    static Hooks FindHooks(Type type)
    {
        var found = Hooks.None;
        foreach (var (name, hook) in HookNames)
        {
            var method = type.GetMethod(name, InstanceMembers);
            // GetBaseDefinition follows an override back to where the virtual method began, so an
            // unrelated method that merely shares a hook's name is not counted. The second test
            // drops hooks still at Component's own version; an override inherited from a class in
            // between does count.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component))
                found |= hook;
        }
        return found;
    }

    static readonly (string, Hooks)[] HookNames =
    [
        ("OnCreate", Hooks.Create), ("OnEnable", Hooks.Enable), ("OnDisable", Hooks.Disable), ("OnStart", Hooks.Start),
        ("OnFrame", Hooks.Frame), ("OnLateFrame", Hooks.LateFrame), ("OnPhysicsStep", Hooks.PhysicsStep),
        ("OnTriggerEnter", Hooks.TriggerEnter), ("OnTriggerExit", Hooks.TriggerExit),
        ("OnCollisionEnter", Hooks.CollisionEnter), ("OnImmediateGui", Hooks.ImmediateGui), ("OnDestroyed", Hooks.Destroyed),
    ];

    /// <summary>
    /// A method callable by name with this argument: with one parameter that takes the argument,
    /// else without parameters. Null when the type has neither.
    /// </summary>
    public Func<Component, object?, object?>? FindMethod(string name, object? argument)
    {
        var key = (name, argument?.GetType());
        if (methods.TryGetValue(key, out var invoker)) return invoker;
        invoker = Compile(name, key.Item2);
        methods[key] = invoker;
        return invoker;
    }

    Func<Component, object?, object?>? Compile(string name, Type? argumentType)
    {
        MethodInfo? withArgument = null, without = null;
        // Each level is read with DeclaredOnly because reflection leaves a base class's private
        // methods out of a derived type's list. Going from the most derived type up, the first
        // match of each kind is kept, so a derived method hides its base's.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var parameters = m.GetParameters();
                if (parameters.Length == 0) without ??= m;
                else if (parameters.Length == 1 && withArgument is null && Accepts(parameters[0].ParameterType, argumentType))
                    withArgument = m;
            }
        }
        // A non-null argument prefers the method that takes it, and is dropped if only a
        // parameterless one exists. A null argument prefers the parameterless method, and
        // otherwise passes null.
        var chosen = argumentType is not null ? withArgument ?? without : without ?? withArgument;
        if (chosen is null) return null;

        var target = Expression.Parameter(typeof(Component), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var instance = Expression.Convert(target, chosen.DeclaringType!);
        var chosenParameters = chosen.GetParameters();
        Expression call = chosenParameters.Length == 0
            ? Expression.Call(instance, chosen)
            : Expression.Call(instance, chosen, ConvertArgument(argument, chosenParameters[0].ParameterType));
        // The delegate must return object, so a void call is followed by a null constant, and a
        // value-type result is boxed by the conversion.
        Expression body = chosen.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<Component, object?, object?>>(body, target, argument).Compile();
    }

    static bool Accepts(Type parameter, Type? argument)
    {
        // Null fits reference types and nullable value types only; a plain int parameter is
        // refused.
        if (argument is null) return !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null;
        return parameter.IsAssignableFrom(argument) || (IsNumber(parameter) && IsNumber(argument));
    }

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long);

    static Expression ConvertArgument(ParameterExpression argument, Type parameter)
    {
        if (IsNumber(parameter))
        {
            // A boxed number can only be unboxed to its exact type, so a boxed int sent to a float
            // parameter needs a real conversion first. ChangeType rounds rather than truncates:
            // 2.7 reaches an int parameter as 3. A value out of range throws when the invoker
            // runs.
            var change = typeof(Convert).GetMethod(nameof(Convert.ChangeType), [typeof(object), typeof(Type), typeof(IFormatProvider)])!;
            return Expression.Convert(
                Expression.Call(change, argument, Expression.Constant(parameter), Expression.Constant(System.Globalization.CultureInfo.InvariantCulture, typeof(IFormatProvider))),
                parameter);
        }
        return Expression.Convert(argument, parameter);
    }

    /// <summary>
    /// The fields a spawned copy takes from its template: public fields, backing fields of
    /// public auto-properties and fields marked [Cloned], up to the engine's base classes.
    /// </summary>
    public FieldInfo[] CloneFields => cloneFields ??= FindCloneFields(type);

    static FieldInfo[] FindCloneFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                // Checked first, so this mark wins even over a public field or one marked to be
                // cloned.
                if (f.IsDefined(typeof(NotClonedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(ClonedAttribute)) || IsPublicAutoPropertyField(t, f)) fields.Add(f);
            }
        }
        return [.. fields];
    }

    static bool IsPublicAutoPropertyField(Type declaring, FieldInfo field)
    {
        if (!field.Name.StartsWith('<')) return false;
        int end = field.Name.IndexOf('>');
        if (end < 0 || !field.Name.EndsWith("k__BackingField")) return false;
        // For "<Health>k__BackingField", end is 7 and the slice gives "Health". Only the getter
        // has to be public, so a property with a private setter is copied too.
        var property = declaring.GetProperty(field.Name[1..end], InstanceMembers | BindingFlags.DeclaredOnly);
        return property?.GetMethod is { IsPublic: true };
    }
}
