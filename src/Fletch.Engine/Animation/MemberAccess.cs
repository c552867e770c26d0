/*
 * Turns a component type and a member name into a pair of delegates that read and write the member
 * without a reflection call each time. Find looks in a process-wide cache and on a miss runs
 * Compile, which vets the member by reflection and closes the generic Make over the component and
 * value types. Make chains a typed accessor with a widening or narrowing function, so callers
 * handle a Vector4 whatever the member holds. PoseMixer calls Find while binding a curve, compares
 * Kind with the curve's, and keeps the access for applying poses.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Animation;

// A compiled getter and setter for a float, vector or colour field or property of a component
// type, carrying the value as a Vector4. Compiled once per type and member for the process.
internal sealed class MemberAccess
{
    /// <summary>
    /// Null results are cached too, so a member that cannot be driven is examined once and then
    /// refused from the cache. The key is the exact type passed in, so a derived component gets its
    /// own entry even for an inherited member.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MemberAccess?> cache = new();

    public required Func<Component, Vector4> Get { get; init; }
    public required Action<Component, Vector4> Set { get; init; }
    /// <summary>
    /// Compile never produces Rotation, so a curve of that kind fails PoseMixer's kind check
    /// against a member.
    /// </summary>
    public required ValueKind Kind { get; init; }

    /// <summary>The access to a public field or property, or null when there is none of a type clips can drive.</summary>
    public static MemberAccess? Find(Type componentType, string member) =>
        cache.GetOrAdd((componentType, member), key => Compile(key.Item1, key.Item2));

    static MemberAccess? Compile(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var property = type.GetProperty(name, flags);
        // A property takes precedence; fields are searched only when no public instance property
        // has the name.
        var field = property is null ? type.GetField(name, flags) : null;
        Type? valueType = property?.PropertyType ?? field?.FieldType;
        if (valueType is null) return null;
        // CanWrite is also true for a private setter, so the setter's own visibility is tested as
        // well.
        if (property is not null && (!property.CanRead || !property.CanWrite || property.SetMethod is not { IsPublic: true })) return null;
        if (field is not null && (field.IsInitOnly || field.IsLiteral)) return null;
        // The match is exact: an int, double or Quaternion member gives null, with no conversion
        // tried.
        ValueKind? kind = valueType == typeof(float) ? ValueKind.Float
            : valueType == typeof(Vector2) ? ValueKind.Vector2
            : valueType == typeof(Vector3) ? ValueKind.Vector3
            : valueType == typeof(Vector4) ? ValueKind.Vector4
            : valueType == typeof(Color) ? ValueKind.Color
            : null;
        if (kind is null) return null;

        // The value type is known only at run time, hence the generic call by reflection.
        // MakeGenericMethod throws if the type does not derive from Component.
        var make = typeof(MemberAccess).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type, valueType);
        return (MemberAccess)make.Invoke(null, [property, field, kind.Value])!;
    }

    // Typed delegates straight to the member: a property's own accessors, a field through two
    // tiny methods of its own. (Compiled expression trees did the same at about 13 ms for the
    // first member a process animates, which the first level load paid.)
    static MemberAccess Make<TComponent, TValue>(PropertyInfo? property, FieldInfo? field, ValueKind kind) where TComponent : Component
    {
        Func<TComponent, TValue> get;
        Action<TComponent, TValue> set;
        if (property is not null)
        {
            // These delegates have no bound target: the component is their first argument, so one
            // pair serves every instance of the type.
            get = property.GetMethod!.CreateDelegate<Func<TComponent, TValue>>();
            set = property.SetMethod!.CreateDelegate<Action<TComponent, TValue>>();
        }
        else
        {
            get = FieldGetter<TComponent, TValue>(field!);
            set = FieldSetter<TComponent, TValue>(field!);
        }
        // The casts hold only while kind and TValue name the same type, which Compile ensures by
        // deriving both from valueType.
        var widen = (Func<TValue, Vector4>)Widen(kind);
        var narrow = (Func<Vector4, TValue>)Narrow(kind);
        return new MemberAccess
        {
            Get = component => widen(get((TComponent)component)),
            Set = (component, value) => set((TComponent)component, narrow(value)),
            Kind = kind,
        };
    }

    static Func<TComponent, TValue> FieldGetter<TComponent, TValue>(FieldInfo field)
    {
        // Skipping visibility checks lets the emitted code use component types that are not
        // public.
        var method = new DynamicMethod($"get {field.Name}", typeof(TValue), [typeof(TComponent)], typeof(MemberAccess).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<TComponent, TValue>>();
    }

    static Action<TComponent, TValue> FieldSetter<TComponent, TValue>(FieldInfo field)
    {
        var method = new DynamicMethod($"set {field.Name}", null, [typeof(TComponent), typeof(TValue)], typeof(MemberAccess).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        // Stfld takes the value from the top of the stack and the object beneath it, so the
        // component must be pushed first.
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<TComponent, TValue>>();
    }

    /// <summary>
    /// Unused parts are filled with zero and ignored on the way back: 2.5 widens to (2.5, 0, 0, 0),
    /// and narrowing reads only X.
    /// </summary>
    static readonly Func<float, Vector4> WidenFloat = v => new Vector4(v, 0f, 0f, 0f);
    static readonly Func<Vector2, Vector4> WidenVector2 = v => new Vector4(v, 0f, 0f);
    static readonly Func<Vector3, Vector4> WidenVector3 = v => new Vector4(v, 0f);
    static readonly Func<Vector4, Vector4> Same = v => v;
    static readonly Func<Color, Vector4> WidenColor = c => new Vector4(c.R, c.G, c.B, c.A);
    static readonly Func<Vector4, float> NarrowFloat = v => v.X;
    static readonly Func<Vector4, Vector2> NarrowVector2 = v => new Vector2(v.X, v.Y);
    static readonly Func<Vector4, Vector3> NarrowVector3 = v => new Vector3(v.X, v.Y, v.Z);
    static readonly Func<Vector4, Color> NarrowColor = v => new Color(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// The default arm serves Vector4, which needs no conversion; Narrow pairs with it arm for arm,
    /// so a new kind must be added to both.
    /// </summary>
    static Delegate Widen(ValueKind kind) => kind switch
    {
        ValueKind.Float => WidenFloat,
        ValueKind.Vector2 => WidenVector2,
        ValueKind.Vector3 => WidenVector3,
        ValueKind.Color => WidenColor,
        _ => Same,
    };

    static Delegate Narrow(ValueKind kind) => kind switch
    {
        ValueKind.Float => NarrowFloat,
        ValueKind.Vector2 => NarrowVector2,
        ValueKind.Vector3 => NarrowVector3,
        ValueKind.Color => NarrowColor,
        _ => Same,
    };
}
