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
/// This is the composition root: it alone in Core names the physics, rendering, UI and audio
/// systems. Other Core types reach them only through the component hooks' signatures
/// (<see cref="Component"/>'s trigger and collision hooks), which are the component contract.
///
/// A frame: input snapshot, pending starts, the physics steps owed by the scaled clock (each:
/// physics-step hooks, one step, contact callbacks), pending starts, frame hooks, delayed calls,
/// routines, tweens, animators, late-frame hooks, destruction and scene loads. The UI routes the
/// pointer right after the first pending starts. The host then
/// renders and runs the immediate-mode GUI pass.
/// </summary>
public sealed class World : IDisposable
{
    readonly ObjectIndex index = new();
    readonly Lifecycle lifecycle;
    readonly DestroyQueue destroys;
    readonly Spawner spawner;
    double physicsOwed;
    SettingsStore? settings;
    SaveFile? saveFile;
    bool shutDown;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Clock = new GameClock();
        Log = new Log(() => Clock.Time, options.Console, options.Verbose);
        ClassWideRegistry.Enter(this);
        lifecycle = new Lifecycle(this);
        destroys = new DestroyQueue(this, lifecycle, index);
        spawner = new Spawner(this);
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

    /// <summary>
    /// The world running on this thread: the one in its frame, or else the one made or run last
    /// here. For class-wide operations that have no component to ask (a static event bus).
    /// </summary>
    public static World? Current => ClassWideRegistry.Current;

    /// <summary>
    /// Makes this the world class-wide fields read on this thread again, after another world was
    /// made or run here meanwhile (a throwaway world that rehearses a scene).
    /// </summary>
    public void MakeCurrent() => ClassWideRegistry.Enter(this);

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
    internal Lifecycle Lifecycle => lifecycle;
    internal DestroyQueue Destroys => destroys;
    internal ObjectIndex Index => index;
    internal ClassWideRegistry ClassWide { get; } = new();

    /// <summary>The canvases and pointer routing; draws as the first overlay.</summary>
    public UISystem UI { get; }

    /// <summary>The immediate-mode GUI used from OnImmediateGui hooks.</summary>
    public ImmediateGui Gui { get; }

    /// <summary>Set by <see cref="Quit"/>; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Grows whenever any transform of this world moves, so systems that follow transforms can tell that nothing did.</summary>
    internal uint PoseVersion;

    /// <summary>Live objects, in creation order; destroyed ones may linger until the frame ends.</summary>
    public IReadOnlyList<SceneObject> Objects => index.All;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(float realSeconds)
    {
        ClassWideRegistry.Enter(this);
        Clock.BeginFrame(realSeconds);
        // Here rather than in a renderer, so a run without a window drops its lines too.
        Rendering.DebugLines.BeginFrame(Clock.Time);
        Input.Update(Clock.UnscaledTime, Clock.UnscaledDeltaTime);
        Recorder?.Record(realSeconds, Input.CurrentFrame);
        lifecycle.RunPendingStarts();
        UI.ProcessPointer();

        physicsOwed += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        while (physicsOwed >= step - 1e-6)
        {
            physicsOwed -= step;
            lifecycle.RunPendingStarts();
            Clock.InPhysicsStep = true;
            lifecycle.RunPhysicsHooks();
            Physics.Step(step);
            Physics.DispatchContacts();
            Clock.InPhysicsStep = false;
        }
        if (physicsOwed < 0) physicsOwed = 0;
        lifecycle.RunPendingStarts();

        lifecycle.RunFrameHooks();
        DelayedCalls.Run();
        Routines.Run();
        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Animation.Advance(Clock.DeltaTime);
        lifecycle.RunLateHooks();
        Audio.Update();

        destroys.Process();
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
        ClassWideRegistry.Enter(this);
        GuiPainter = painter;
        Gui.BeginPass(painter);
        try
        {
            lifecycle.RunGuiHooks();
        }
        finally
        {
            Gui.EndPass();
            GuiPainter = null;
        }
    }

    internal void ReportHookFailure(Component c, string what, Exception e) =>
        Log.Error($"{c.GetType().Name} on {c.SceneObject.Name} failed in {what}: {e.GetType().Name}: {e.Message}");

    // ---------------------------------------------------------------- objects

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
        index.Add(obj);
    }

    /// <summary>Spawns a deep copy of a template or live object at the template's own pose.</summary>
    public SceneObject Spawn(SceneObject template) => spawner.Spawn(template, null, null, null);

    /// <summary>Spawns a copy at a world position and rotation.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation) =>
        spawner.Spawn(template, position, rotation, null);

    /// <summary>Spawns a copy under a parent, keeping the template's local pose.</summary>
    public SceneObject Spawn(SceneObject template, Transform parent) => spawner.Spawn(template, null, null, parent);

    /// <summary>Spawns a copy under a parent at a world position and rotation.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform parent) =>
        spawner.Spawn(template, position, rotation, parent);

    /// <summary>Spawns a copy of a component's object and returns the copy's matching component.</summary>
    public T Spawn<T>(T template) where T : Component => Spawner.Remap(template, Spawn(template.SceneObject));

    public T Spawn<T>(T template, Vector3 position, Quaternion rotation) where T : Component =>
        Spawner.Remap(template, Spawn(template.SceneObject, position, rotation));


    /// <summary>Destroys an object and its children at the end of the frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject target, float delay = 0f) => destroys.Destroy(target, delay);

    /// <summary>Destroys one component at the end of the frame, or after a delay; its object stays.</summary>
    public void Destroy(Component target, float delay = 0f) => destroys.Destroy(target, delay);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.SetSceneRecursive(Scenes.Persistent);
    }

    // ---------------------------------------------------------------- look-ups

    /// <summary>The first active object with this name, or null. Inactive objects are not found.</summary>
    public SceneObject? Find(string name) => index.Find(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => index.FindWithTag(tag);

    /// <summary>Every active object with this tag.</summary>
    public SceneObject[] FindAllWithTag(string tag) => index.FindAllWithTag(tag);

    /// <summary>The first component of a type on a live object (active ones only unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => index.FindObjectOfType<T>(includeInactive);

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => index.FindObjectsOfType<T>(includeInactive);

    /// <summary>As <see cref="FindObjectsOfType{T}(bool)"/>, into a list of the caller's (cleared first): nothing allocated for a look every frame.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class => index.FindObjectsOfType(into, includeInactive);

    /// <summary>Ends the run: writes what the stores still hold and closes the log file.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        foreach (var obj in index.All.ToArray())
            if (!obj.destroyed && obj.Transform.Parent is null) destroys.DestroyTreeNow(obj);
        index.Clear();
        ClassWide.Clear();
        ClassWideRegistry.Leave(this);
        settings?.Flush();
        Physics.Dispose();
        Log.Dispose();
    }

    public void Dispose() => Shutdown();
}
