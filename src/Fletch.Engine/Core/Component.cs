using System.Numerics;
using Fletch.Engine.Diagnostics;
// Core names physics types only in the trigger and collision hook signatures: they are the
// component contract. Everything else of Physics, Rendering, UI and Audio is reached through World.
using Fletch.Engine.Physics;

namespace Fletch.Engine.Core;

/// <summary>
/// Something attached to a scene object. Game components derive from <see cref="Behaviour"/>;
/// plain components are always on while their object is active.
/// Lifecycle hooks are virtual with empty bodies; the world calls a hook only on types that
/// override it, so an unused hook costs nothing.
/// </summary>
public abstract class Component
{
    SceneObject? sceneObject;

    internal Hooks hooks;
    internal ComponentState state;
    internal int frameSlot = -1, lateSlot = -1, physicsSlot = -1, guiSlot = -1;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the object lives in; null for a template.</summary>
    public World? World => sceneObject?.World;

    /// <summary>The name of the object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The tag of the object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>True once this component or its object has been destroyed (or is to be, this frame).</summary>
    public bool IsDestroyed => state >= ComponentState.Destroyed || (sceneObject?.IsDestroyed ?? false);

    internal ComponentState Stage => state & ComponentState.StageMask;

    /// <summary>The creation hook has run.</summary>
    internal bool IsCreated => Stage != ComponentState.Attached;

    /// <summary>The enable hook has run and no disable since.</summary>
    internal bool IsLive => Stage is ComponentState.Enabled or ComponentState.Running;

    internal bool IsStarted => Stage is ComponentState.Running or ComponentState.Disabled;

    /// <summary>Marked to go at the end of this frame, or gone.</summary>
    internal bool IsDoomed => state >= ComponentState.Destroyed;

    internal bool IsGone => Stage == ComponentState.Destroyed;

    internal void SetStage(ComponentState stage) => state = (state & ComponentState.Doomed) | stage;

    internal void Doom() => state |= ComponentState.Doomed;

    /// <summary>Pooled objects start again on their next use, as a new spawn does.</summary>
    internal void ForgetStart()
    {
        if (Stage == ComponentState.Running) SetStage(ComponentState.Enabled);
        else if (Stage == ComponentState.Disabled) SetStage(ComponentState.Created);
    }

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        hooks = TypeInfo.Of(GetType()).Hooks;
    }

    /// <summary>True when the component takes part in the frame: object active, behaviour enabled.</summary>
    public bool IsActiveAndEnabled => sceneObject is { ActiveInHierarchy: true } && !IsDestroyed && IsSwitchedOn;

    internal virtual bool IsSwitchedOn => true;

    // ---- lifecycle hooks ----

    /// <summary>Once, when the object is first active in a world (for a scene: after the whole tree exists).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Each time the component stops being active and enabled, and before destruction.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, before the component's first physics-step or frame hook.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every frame, in game time.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Every frame, after routines, tweens and animators.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Before every fixed physics step; frame time reads the step length here.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>A collider entered a trigger on this object (or this object's collider entered one).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider left a trigger on this object (or this object's collider left one).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>Two solid colliders started touching.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>On every immediate-mode GUI pass of the window host.</summary>
    protected virtual void OnImmediateGui() { }

    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    // The world calls hooks through here, so subclasses override plain protected methods.
    internal void RunHook(Hooks hook)
    {
        switch (hook)
        {
            case Hooks.Create: OnCreate(); break;
            case Hooks.Enable: OnEnable(); break;
            case Hooks.Disable: OnDisable(); break;
            case Hooks.Start: OnStart(); break;
            case Hooks.Frame: OnFrame(); break;
            case Hooks.LateFrame: OnLateFrame(); break;
            case Hooks.PhysicsStep: OnPhysicsStep(); break;
            case Hooks.ImmediateGui: OnImmediateGui(); break;
            case Hooks.Destroyed: OnDestroyed(); break;
        }
    }

    internal void RunTriggerHook(bool enter, Collider other)
    {
        if (enter) OnTriggerEnter(other);
        else OnTriggerExit(other);
    }

    internal void RunCollisionHook(Collision collision) => OnCollisionEnter(collision);

    // ---- conveniences for component code ----

    protected World RequireWorld() => World ?? throw new InvalidOperationException("component is not in a world");

    /// <summary>The world's clock.</summary>
    protected GameClock Clock => RequireWorld().Clock;

    /// <summary>The world's log.</summary>
    protected Log Log => RequireWorld().Log;

    /// <summary>This frame's input snapshot.</summary>
    protected Input.InputState Input => RequireWorld().Input;

    /// <summary>The scene list and loader.</summary>
    protected SceneManager Scenes => RequireWorld().Scenes;

    /// <summary>The run's seeded random source.</summary>
    protected Maths.RandomSource Random => RequireWorld().Random;

    /// <summary>The settings store.</summary>
    protected Storage.SettingsStore Settings => RequireWorld().Settings;

    /// <summary>The keyed save file.</summary>
    protected Storage.SaveFile SaveFile => RequireWorld().SaveFile;

    /// <summary>The first active object with this name, or null.</summary>
    protected SceneObject? FindObject(string name) => RequireWorld().Find(name);

    /// <summary>The first active object with this tag, or null.</summary>
    protected SceneObject? FindWithTag(string tag) => RequireWorld().FindWithTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public void SendMessage(string method, object? argument = null, MessageOptions options = MessageOptions.DontRequireReceiver) =>
        SceneObject.SendMessage(method, argument, options);

    public void BroadcastMessage(string method, object? argument = null, MessageOptions options = MessageOptions.DontRequireReceiver) =>
        SceneObject.BroadcastMessage(method, argument, options);

    /// <summary>Destroys an object at the end of this frame, or after a delay in game seconds.</summary>
    protected void Destroy(SceneObject target, float delay = 0f) => RequireWorld().Destroy(target, delay);

    /// <summary>Destroys one component at the end of this frame, or after a delay in game seconds.</summary>
    protected void Destroy(Component target, float delay = 0f) => RequireWorld().Destroy(target, delay);

    /// <summary>Keeps an object's whole tree alive across scene loads.</summary>
    protected void KeepAcrossLoads(SceneObject target) => RequireWorld().KeepAcrossLoads(target);

    /// <summary>Spawns a copy of a template (or of a live object) into this world.</summary>
    protected SceneObject Spawn(SceneObject template) => RequireWorld().Spawn(template);

    protected SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation) =>
        RequireWorld().Spawn(template, position, rotation);

    protected SceneObject Spawn(SceneObject template, Transform parent) => RequireWorld().Spawn(template, parent);

    protected T Spawn<T>(T template) where T : Component => RequireWorld().Spawn(template);

    protected T Spawn<T>(T template, Vector3 position, Quaternion rotation) where T : Component =>
        RequireWorld().Spawn(template, position, rotation);

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}
