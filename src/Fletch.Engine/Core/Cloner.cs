using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fletch.Engine.Core;

// Deep copies of scene-object trees. Every object, transform and component of the tree gets a
// copy; component fields are copied, and references into the tree (fields, arrays, lists,
// delegates) are pointed at the copies. Anything outside the tree — meshes, materials, clips,
// other templates, live objects elsewhere — is shared.
internal static class Cloner
{
    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var copy = CopyTree(source, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var field in TypeInfo.Of(from.GetType()).CloneFields)
                field.SetValue(to, MapValue(field.GetValue(from), map));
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
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source) list.Add(MapValue(item, map));
            return list;
        }
        if (type.IsDefined(typeof(CloneAsValueAttribute)))
        {
            if (map.TryGetValue(value, out var done)) return done;
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(copy, MapValue(f.GetValue(value), map));
            return copy;
        }
        return value;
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
