using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fletch.Engine.Core;

// Deep copies of scene-object trees. Every object, transform and component of the tree gets a
// copy; component fields are copied by one rule, by the field's kind:
// - values and strings are copied; references to objects and components inside the tree point
//   at the copies, those outside (other templates, live objects) are shared; delegates are rebound;
// - assets (ISharedAsset: meshes, materials, textures, clips, controllers) are shared by design;
// - arrays, lists, dictionaries, hash sets and [CloneAsValue] classes are deep-copied;
// - any other reference must say what it wants: [Cloned] shares it, [CloneAsValue] on the field
//   copies it field by field, [NotCloned] leaves the copy's own initial value. Unmarked, it is
//   shared as before and spawning logs one error naming the type and the field.
internal static class Cloner
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string[]> unmarked = new();

    /// <summary>Fields of a component type that hold a reference of no listed kind and carry no marking (found once per type).</summary>
    public static string[] UnmarkedFields(Type type) => unmarked.GetOrAdd(type, static t =>
    {
        var found = new List<string>();
        foreach (var f in TypeInfo.Of(t).CloneFields)
        {
            if (f.IsDefined(typeof(ClonedAttribute)) || f.IsDefined(typeof(CloneAsValueAttribute))) continue;
            if (!IsListedKind(f.FieldType)) found.Add(f.Name);
        }
        return [.. found];
    });

    static bool IsListedKind(Type type)
    {
        if (type.IsValueType || type == typeof(string) || typeof(Delegate).IsAssignableFrom(type)) return true;
        if (typeof(Component).IsAssignableFrom(type) || typeof(SceneObject).IsAssignableFrom(type)) return true;
        if (typeof(ISharedAsset).IsAssignableFrom(type) || type.IsDefined(typeof(CloneAsValueAttribute))) return true;
        if (type.IsArray) return IsListedKind(type.GetElementType()!);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(HashSet<>) || definition == typeof(Dictionary<,>))
                return type.GetGenericArguments().All(IsListedKind);
        }
        return false;
    }

    /// <summary>Copies a tree; with a log, names (once per type, through <paramref name="reported"/>) fields the rule does not cover.</summary>
    public static SceneObject Clone(SceneObject source, Diagnostics.Log? log = null, HashSet<Type>? reported = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CopyTree(source, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            var type = from.GetType();
            if (log is not null && reported is not null && reported.Add(type))
                foreach (var name in UnmarkedFields(type))
                    log.Error($"spawning {type.Name}: field {name} holds a reference that is neither copied nor marked shared; mark it [Cloned], [CloneAsValue] or [NotCloned]");
            foreach (var field in TypeInfo.Of(type).CloneFields)
                field.SetValue(to, field.IsDefined(typeof(CloneAsValueAttribute))
                    ? CopyByValue(field.GetValue(from), map)
                    : MapValue(field.GetValue(from), map));
        }
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSilently(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.CopyPoseFrom(source.Transform);
        if (parent is not null) copy.Transform.SetParent(parent, false);

        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var instance = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b) ((Behaviour)instance).SetEnabledSilently(b.Enabled);
            copy.AddComponent(instance);
            map[c] = instance;
            pairs.Add((c, instance));
        }
        foreach (var child in source.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyTree(child.SceneObject, copy.Transform, map, pairs);
        return copy;
    }

    static object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Component or SceneObject:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array:
                return MapArray(array, map);
            case Delegate d:
                return MapDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is ISharedAsset) return value;
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                var source = (IList)value;
                var list = (IList)Activator.CreateInstance(type, source.Count)!;
                foreach (var item in source) list.Add(MapValue(item, map));
                return list;
            }
            if (definition == typeof(Dictionary<,>))
            {
                var source = (IDictionary)value;
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var dictionary = (IDictionary)Activator.CreateInstance(type, comparer)!;
                foreach (DictionaryEntry entry in source) dictionary[MapValue(entry.Key, map)!] = MapValue(entry.Value, map);
                return dictionary;
            }
            if (definition == typeof(HashSet<>))
            {
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var set = Activator.CreateInstance(type, comparer)!;
                var add = type.GetMethod("Add")!;
                foreach (var item in (IEnumerable)value) add.Invoke(set, [MapValue(item, map)]);
                return set;
            }
        }
        if (type.IsDefined(typeof(CloneAsValueAttribute))) return CopyByValue(value, map);
        return value;
    }

    // Field by field, each field by the same rule; a value met twice in one tree is copied once.
    static object? CopyByValue(object? value, Dictionary<object, object> map)
    {
        if (value is null || value is string || value.GetType().IsValueType) return value;
        if (map.TryGetValue(value, out var done)) return done;
        var type = value.GetType();
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = copy;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(copy, MapValue(f.GetValue(value), map));
        return copy;
    }

    static Array MapArray(Array array, Dictionary<object, object> map)
    {
        var element = array.GetType().GetElementType()!;
        if (element.IsValueType || element == typeof(string)) return (Array)array.Clone();
        var copy = Array.CreateInstance(element, array.Length);
        for (int i = 0; i < array.Length; i++) copy.SetValue(MapValue(array.GetValue(i), map), i);
        return copy;
    }

    static Delegate? MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var rebound = part.Target is not null && map.TryGetValue(part.Target, out var target)
                ? Delegate.CreateDelegate(part.GetType(), target, part.Method)
                : part;
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }
}
