using System.Numerics;

namespace Fletch.Engine.Core;

/// <summary>
/// A thing in a scene: name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// An object made with <c>new SceneObject(...)</c> is a template: it belongs to no world and no
/// hook runs on it until a copy is spawned. Live objects come from <see cref="World.CreateObject"/>,
/// <see cref="World.Spawn(SceneObject)"/> or a scene builder.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = [];
    bool activeSelf = true;
    int layer;

    internal World? world;
    internal Scene? scene;
    internal bool pendingDestroy;
    internal bool destroyed;

    public string Name { get; set; }

    /// <summary>The tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The world the object lives in; null for a template.</summary>
    public World? World => world;

    /// <summary>The scene the object belongs to; null for a template.</summary>
    public Scene? Scene => scene;

    /// <summary>True from the end of the frame in which it was destroyed (and while it waits for that end).</summary>
    public bool IsDestroyed => destroyed || pendingDestroy;

    /// <summary>True when the object is a template (not in any world).</summary>
    public bool IsTemplate => world is null;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>The components in the order they were added; the transform comes first.</summary>
    public ListView<Component> Components => new(components);

    /// <summary>Makes a template object with a transform and nothing else.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    /// <summary>Makes a template object under a parent template (or a live parent's world).</summary>
    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null)
        {
            if (parent.SceneObject.world is { } live) live.Adopt(this);
            Transform.SetParent(parent, false);
        }
    }

    /// <summary>Switches the object on or off. Children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        ActivationMayHaveChanged(was);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void ActivationMayHaveChanged(bool wasActiveInHierarchy)
    {
        if (world is null) return;
        bool now = ActiveInHierarchy;
        if (now != wasActiveInHierarchy) world.Lifecycle.OnActivationChanged(this, now);
    }

    // A child belongs to its parent's scene, so it is unloaded (or kept) with it.
    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent?.scene is { } parentScene && parentScene != scene) SetSceneRecursive(parentScene);
    }

    internal void SetSceneRecursive(Scene target)
    {
        scene = target;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(target);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component. On a live, active object its creation and enable hooks run now.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component set up by <paramref name="configure"/> before any of its hooks run.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        configure(component);
        return (T)AddComponent(component);
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        component.Attach(this);
        components.Add(component);
        world?.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Removes a component at once: its disable and destroy hooks run now.</summary>
    public void RemoveComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("the transform cannot be removed");
        if (!components.Contains(component)) return;
        if (world is not null) world.Destroys.DestroyComponentNow(component);
        else
        {
            component.SetStage(ComponentState.Destroyed);
            components.Remove(component);
        }
    }

    internal void DropComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T match && !c.IsDoomed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDoomed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Adds this object's components of a type to a list the caller keeps (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T match && !c.IsDoomed) results.Add(match);
    }

    /// <summary>The first component of a type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of a type on this object or its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls a method by name on every component of this object, if the object is active.</summary>
    public void SendMessage(string method, object? argument = null, MessageOptions options = MessageOptions.DontRequireReceiver)
    {
        if (world is null) return;
        int answered = world.Messages.Send(this, method, argument);
        if (answered == 0 && options == MessageOptions.RequireReceiver)
            world.Log.Error($"SendMessage {method} has no receiver on {Name}");
    }

    /// <summary>Calls a method by name on every component of this object and its active descendants.</summary>
    public void BroadcastMessage(string method, object? argument = null, MessageOptions options = MessageOptions.DontRequireReceiver)
    {
        if (world is null) return;
        int answered = world.Messages.Broadcast(this, method, argument);
        if (answered == 0 && options == MessageOptions.RequireReceiver)
            world.Log.Error($"BroadcastMessage {method} has no receiver on {Name}");
    }

    /// <summary>Destroys this object at the end of the frame or after a delay in game seconds.</summary>
    public void Destroy(float delay = 0f)
    {
        if (world is null) { destroyed = true; return; }
        world.Destroy(this, delay);
    }

    /// <summary>Makes a template child with a transform and nothing else, for building trees in code.</summary>
    public SceneObject AddChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public override string ToString() => Name;
}
