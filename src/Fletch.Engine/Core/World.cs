using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Gui;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Storage;
using Fletch.Engine.Tweens;
using Fletch.Engine.UI;

namespace Fletch.Engine.Core;

/// <summary>
/// Everything one running game owns: clock, log, scenes, live objects, input, physics, tweens
/// and animators, and the frame loop that drives them. There are no process-wide statics, so
/// tests run many worlds side by side.
///
/// A frame: input snapshot, pending starts, the physics steps owed by the scaled clock (each:
/// physics-step hooks, one step, contact callbacks), pending starts, frame hooks, delayed calls,
/// routines, tweens, animators, late-frame hooks, destruction and scene loads. The UI routes the
/// pointer right after the first pending starts. The host then
/// renders and runs the immediate-mode GUI pass.
/// </summary>
public sealed class World : IDisposable
{
    readonly List<SceneObject> objects = [];
    readonly HookList frameHooks = new(Hooks.Frame);
    readonly HookList lateHooks = new(Hooks.LateFrame);
    readonly HookList physicsHooks = new(Hooks.PhysicsStep);
    readonly HookList guiHooks = new(Hooks.ImmediateGui);
    readonly List<Component> pendingStarts = [];
    readonly List<object> destroyQueue = [];
    readonly List<(object Target, double Due)> delayedDestroys = [];
    readonly List<Component> activationBatch = [];
    List<Component>? buildList;
    double physicsOwed;
    bool objectsNeedCompaction;
    SettingsStore? settings;
    SaveFile? saveFile;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Clock = new GameClock();
        Log = new Log(() => Clock.Time, options.Console, options.Verbose);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenEngine(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(() => Clock.UnscaledTime);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Messages = new Messenger(this);
        Random = new RandomSource(options.Seed);
        UI = new UISystem(this);
        Gui = new ImmediateGui(this);
        Rendering = new RenderRegistry(options.Seed);
        if (options.DataDirectory is { } directory) Log.OpenFile(Path.Combine(directory, "fletch.log"));
    }

    public WorldOptions Options { get; }
    public GameClock Clock { get; }
    public Log Log { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public TweenEngine Tweens { get; }
    public AnimationSystem Animation { get; }
    /// <summary>The one random source of the run; every draw goes through it so a seed replays a run.</summary>
    public RandomSource Random { get; }

    /// <summary>The settings store in the data directory (made on first use).</summary>
    public SettingsStore Settings => settings ??= new SettingsStore(RequireDataDirectory(), Log);

    /// <summary>The keyed save file in the data directory (made on first use).</summary>
    public SaveFile SaveFile => saveFile ??= new SaveFile(RequireDataDirectory(), Log);

    string RequireDataDirectory() =>
        Options.DataDirectory ?? throw new InvalidOperationException("this world has no data directory");


    /// <summary>What the game asks of its window (fullscreen); the window host reads it.</summary>
    public Hosting.WindowControl Window { get; } = new();

    /// <summary>Sound: audio sources play through its back end (silent until a window host sets a device).</summary>
    public AudioSystem Audio { get; }


    /// <summary>What there is to draw (cameras, renderers, lights), the render settings and the pipeline.</summary>
    public RenderRegistry Rendering { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCallScheduler DelayedCalls { get; }
    internal Messenger Messages { get; }

    /// <summary>The canvases and pointer routing; draws as the first overlay.</summary>
    public UISystem UI { get; }

    /// <summary>The immediate-mode GUI used from OnImmediateGui hooks.</summary>
    public ImmediateGui Gui { get; }

    /// <summary>Set by <see cref="Quit"/>; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Live objects, in creation order; destroyed ones may linger until the frame ends.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(float realSeconds)
    {
        Clock.BeginFrame(realSeconds);
        // Here rather than in a renderer, so a run without a window drops its lines too.
        Rendering.DebugLines.BeginFrame(Clock.Time);
        Input.Update(Clock.UnscaledTime, Clock.UnscaledDeltaTime);
        Recorder?.Record(realSeconds, Input.CurrentFrame);
        RunPendingStarts();
        UI.ProcessPointer();

        physicsOwed += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        while (physicsOwed >= step - 1e-6)
        {
            physicsOwed -= step;
            RunPendingStarts();
            Clock.InPhysicsStep = true;
            RunHooks(physicsHooks);
            Physics.Step(step);
            Physics.DispatchContacts();
            Clock.InPhysicsStep = false;
        }
        if (physicsOwed < 0) physicsOwed = 0;
        RunPendingStarts();

        RunHooks(frameHooks);
        DelayedCalls.Run();
        Routines.Run();
        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Animation.Advance(Clock.DeltaTime);
        RunHooks(lateHooks);
        Audio.Update();

        ProcessDestroys();
        Scenes.ProcessLoads();
        settings?.Tick(Clock.UnscaledTime);
    }

    /// <summary>Writes down every frame's time step and input snapshot while set (a replay being recorded).</summary>
    public Replay.ReplayRecorder? Recorder { get; set; }

    // Physics time owed to the next frame; part of what a replay restores.
    internal double PhysicsOwed
    {
        get => physicsOwed;
        set => physicsOwed = value >= 0 && double.IsFinite(value) ? value : 0;
    }

    /// <summary>Layers the window host draws over the 3D view, in order (the UI adds itself here).</summary>
    public List<IOverlay> Overlays { get; } = [];

    /// <summary>The painter of the GUI pass under way, for the immediate-mode GUI; null outside it.</summary>
    public IPainter2D? GuiPainter { get; private set; }

    /// <summary>The immediate-mode GUI pass; the window host calls it after drawing the overlays.</summary>
    public void RunImmediateGui(IPainter2D? painter = null)
    {
        GuiPainter = painter;
        Gui.BeginPass(painter);
        try
        {
            RunHooks(guiHooks, resetGui: true);
        }
        finally
        {
            Gui.EndPass();
            GuiPainter = null;
        }
    }

    void RunHooks(HookList list, bool resetGui = false)
    {
        list.BeginIteration();
        try
        {
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (c is null || !c.started || !c.live || c.pendingDestroy) continue;
                if (resetGui) Gui.ResetState();
                Call(c, list.Hook);
            }
        }
        finally
        {
            list.EndIteration();
        }
    }

    void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.startQueued = false;
            if (c.started || !c.live || c.IsDestroyed) continue;
            c.started = true;
            Call(c, Hooks.Start);
        }
        pendingStarts.Clear();
    }

    /// <summary>Calls one hook, logging what it throws so one faulty component cannot stop the game.</summary>
    internal void Call(Component c, Hooks hook)
    {
        if ((c.hooks & hook) == 0) return;
        try
        {
            c.RunHook(hook);
        }
        catch (Exception e)
        {
            ReportHookFailure(c, hook.ToString(), e);
        }
    }

    internal void ReportHookFailure(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name} on {c.SceneObject.Name} failed in {what}: {e.GetType().Name}: {e.Message}");

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Makes an empty live object in the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        Adopt(obj);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    internal void Adopt(SceneObject obj)
    {
        obj.world = this;
        obj.scene = Scenes.ActiveScene;
        objects.Add(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        if (buildList is not null)
        {
            buildList.Add(c);
            return;
        }
        if (!c.SceneObject.ActiveInHierarchy) return;
        activationBatch.Clear();
        activationBatch.Add(c);
        Activate(activationBatch);
    }

    // Creation hooks for all, then enable hooks for all, in list order.
    void Activate(List<Component> batch)
    {
        var list = batch.ToArray();
        foreach (var c in list)
        {
            if (c.created || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            c.created = true;
            Call(c, Hooks.Create);
        }
        foreach (var c in list)
            if (c.created && !c.live && c.IsActiveAndEnabled) Enable(c);
    }

    void Enable(Component c)
    {
        c.live = true;
        if ((c.hooks & Hooks.Frame) != 0) frameHooks.Add(c);
        if ((c.hooks & Hooks.LateFrame) != 0) lateHooks.Add(c);
        if ((c.hooks & Hooks.PhysicsStep) != 0) physicsHooks.Add(c);
        if ((c.hooks & Hooks.ImmediateGui) != 0) guiHooks.Add(c);
        Call(c, Hooks.Enable);
        if (!c.started && !c.startQueued && c.live)
        {
            c.startQueued = true;
            pendingStarts.Add(c);
        }
    }

    void Disable(Component c)
    {
        c.live = false;
        frameHooks.Remove(c);
        lateHooks.Remove(c);
        physicsHooks.Remove(c);
        guiHooks.Remove(c);
        Call(c, Hooks.Disable);
    }

    internal void OnBehaviourSwitched(Behaviour b)
    {
        if (buildList is not null || !b.created) return;
        bool shouldBeLive = b.IsActiveAndEnabled;
        if (shouldBeLive && !b.live) Enable(b);
        else if (!shouldBeLive && b.live) Disable(b);
    }

    internal void OnActivationChanged(SceneObject root, bool nowActive)
    {
        if (buildList is not null) return;
        var batch = new List<Component>();
        CollectActiveSubtree(root, batch);
        if (nowActive) Activate(batch);
        else
            foreach (var c in batch)
                if (c.live) Disable(c);
    }

    // Components of the subtree whose activation follows the root (children switched off themselves are left out).
    static void CollectActiveSubtree(SceneObject obj, List<Component> into)
    {
        foreach (var c in obj.Components) into.Add(c);
        foreach (var child in obj.Transform.Children)
            if (child.SceneObject.ActiveSelf && !child.SceneObject.IsDestroyed) CollectActiveSubtree(child.SceneObject, into);
    }

    static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectSubtree(child.SceneObject, into);
    }

    // ---------------------------------------------------------------- spawning

    /// <summary>Spawns a deep copy of a template or live object at the template's own pose.</summary>
    public SceneObject Spawn(SceneObject template) => SpawnCore(template, null, null, null);

    /// <summary>Spawns a copy at a world position and rotation.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation) =>
        SpawnCore(template, position, rotation, null);

    /// <summary>Spawns a copy under a parent, keeping the template's local pose.</summary>
    public SceneObject Spawn(SceneObject template, Transform parent) => SpawnCore(template, null, null, parent);

    /// <summary>Spawns a copy under a parent at a world position and rotation.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform parent) =>
        SpawnCore(template, position, rotation, parent);

    /// <summary>Spawns a copy of a component's object and returns the copy's matching component.</summary>
    public T Spawn<T>(T template) where T : Component => Remap(template, Spawn(template.SceneObject));

    public T Spawn<T>(T template, Vector3 position, Quaternion rotation) where T : Component =>
        Remap(template, Spawn(template.SceneObject, position, rotation));

    static T Remap<T>(T template, SceneObject copy) where T : Component
    {
        int index = 0;
        foreach (var c in template.SceneObject.Components)
        {
            if (c == template) break;
            index++;
        }
        return (T)copy.Components[index];
    }

    SceneObject SpawnCore(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.destroyed) throw new InvalidOperationException($"cannot spawn {template.Name}: it is destroyed");
        var copy = Cloner.Clone(template);
        var tree = new List<SceneObject>();
        CollectSubtree(copy, tree);
        foreach (var obj in tree)
        {
            obj.world = this;
            obj.scene = Scenes.ActiveScene;
            objects.Add(obj);
        }
        if (parent is not null) copy.Transform.SetParent(parent, false);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;

        var batch = new List<Component>();
        foreach (var obj in tree)
            foreach (var c in obj.Components) batch.Add(c);
        if (buildList is not null) buildList.AddRange(batch);
        else Activate(batch);
        return copy;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys an object and its children at the end of the frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed) return;
        if (target.world != this)
        {
            if (target.world is null) target.destroyed = true;
            return;
        }
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Clock.Time + delay));
            return;
        }
        MarkPending(target);
        destroyQueue.Add(target);
    }

    /// <summary>Destroys one component at the end of the frame, or after a delay; its object stays.</summary>
    public void Destroy(Component target, float delay = 0f)
    {
        if (target is Transform)
        {
            Log.Error($"the transform of {target.SceneObject.Name} cannot be destroyed; destroy the object instead");
            return;
        }
        if (target.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Clock.Time + delay));
            return;
        }
        target.pendingDestroy = true;
        destroyQueue.Add(target);
    }

    static void MarkPending(SceneObject obj)
    {
        obj.pendingDestroy = true;
        foreach (var c in obj.Components) c.pendingDestroy = true;
        foreach (var child in obj.Transform.Children) MarkPending(child.SceneObject);
    }

    void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Clock.Time + 1e-6;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var (target, due) = delayedDestroys[i];
                if (due > now) continue;
                delayedDestroys.RemoveAt(i--);
                if (target is SceneObject obj) Destroy(obj);
                else Destroy((Component)target);
            }
        }
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            if (destroyQueue[i] is SceneObject obj) DestroyTreeNow(obj);
            else DestroyComponentNow((Component)destroyQueue[i]);
        }
        destroyQueue.Clear();
        if (objectsNeedCompaction)
        {
            objects.RemoveAll(o => o.destroyed);
            objectsNeedCompaction = false;
        }
    }

    void DestroyTreeNow(SceneObject root)
    {
        if (root.destroyed) return;
        var tree = new List<SceneObject>();
        CollectSubtree(root, tree);
        foreach (var obj in tree)
        {
            obj.pendingDestroy = true;
            foreach (var c in obj.Components) c.pendingDestroy = true;
        }
        foreach (var obj in tree)
            foreach (var c in obj.Components)
                if (c.live) Disable(c);
        foreach (var obj in tree)
            foreach (var c in obj.Components)
                if (c.created && !c.destroyed)
                {
                    c.destroyed = true;
                    Call(c, Hooks.Destroyed);
                }
        foreach (var obj in tree)
        {
            foreach (var c in obj.Components)
            {
                c.destroyed = true;
                if (c is Behaviour b) Routines.StopAll(b);
            }
            obj.destroyed = true;
        }
        root.Transform.DetachFromParentForDestroy();
        objectsNeedCompaction = true;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        c.pendingDestroy = true;
        if (c.live) Disable(c);
        c.destroyed = true;
        if (c.created) Call(c, Hooks.Destroyed);
        if (c is Behaviour b) Routines.StopAll(b);
        c.SceneObject.DropComponent(c);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.SetSceneRecursive(Scenes.Persistent);
    }

    // ---------------------------------------------------------------- scenes

    internal void ReplaceScene(Scene next, Action<World> build)
    {
        if (Scenes.ActiveScene is { } old)
        {
            foreach (var obj in objects.ToArray())
                if (!obj.destroyed && obj.scene != Scenes.Persistent && obj.Transform.Parent is null) DestroyTreeNow(obj);
            old.IsLoaded = false;
            delayedDestroys.RemoveAll(d => d.Target is SceneObject { destroyed: true } || d.Target is Component { destroyed: true });
            DelayedCalls.DropDestroyed();
            objects.RemoveAll(o => o.destroyed);
            objectsNeedCompaction = false;
        }

        Scenes.ActiveScene = next;
        var built = new List<Component>();
        buildList = built;
        try
        {
            build(this);
        }
        catch (Exception e)
        {
            Log.Error($"building scene {next.Name} failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            buildList = null;
        }
        Activate(built);
    }

    // ---------------------------------------------------------------- look-ups

    /// <summary>The first active object with this name, or null. Inactive objects are not found.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var obj in objects)
            if (obj.Name == name && obj.ActiveInHierarchy) return obj;
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in objects)
            if (obj.Tag == tag && obj.ActiveInHierarchy) return obj;
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var obj in objects)
            if (obj.Tag == tag && obj.ActiveInHierarchy) found.Add(obj);
        return [.. found];
    }

    /// <summary>The first component of a type on a live object (active ones only unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            obj.GetComponents(found);
        }
        return [.. found];
    }

    /// <summary>Ends the run: writes what the stores still hold and closes the log file.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        foreach (var obj in objects.ToArray())
            if (!obj.destroyed && obj.Transform.Parent is null) DestroyTreeNow(obj);
        objects.Clear();
        settings?.Flush();
        Physics.Dispose();
        Log.Dispose();
    }

    bool shutDown;

    public void Dispose() => Shutdown();
}
