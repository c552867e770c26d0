namespace Fletch.Engine.Core;

/// <summary>
/// The registered scene builders and the active scene. Loads requested during a frame happen
/// at its end; an asynchronous load happens at the end of the next frame.
/// </summary>
public sealed class SceneManager : ISceneList
{
    readonly World world;
    readonly SceneList builders = new();
    int pendingIndex = -1;
    SceneLoadOperation? pendingAsync;

    internal SceneManager(World world) => this.world = world;

    /// <summary>The scene new objects go into; null before the first load.</summary>
    public Scene? ActiveScene { get; internal set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Persistent { get; } = new(-1, "Persistent");

    public int SceneCount => builders.Count;

    /// <summary>Registers a builder. It makes objects with <see cref="World.CreateObject"/> and <see cref="World.Spawn(SceneObject)"/>.</summary>
    public void Register(int buildIndex, string name, Action<World> build) => builders.Register(buildIndex, name, build);

    public bool Exists(int buildIndex) => builders.Exists(buildIndex);

    public int IndexOf(string name) => builders.IndexOf(name);

    public string NameOf(int buildIndex) => builders.NameOf(buildIndex);

    /// <summary>Loads a scene at the end of this frame, replacing the active one.</summary>
    public void Load(int buildIndex)
    {
        if (!builders.Exists(buildIndex))
        {
            world.Log.Error($"no scene with build index {buildIndex}");
            return;
        }
        pendingIndex = buildIndex;
    }

    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0) world.Log.Error($"no scene named {name}");
        else Load(index);
    }

    /// <summary>Starts a load that completes at the end of the next frame.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        var operation = new SceneLoadOperation(buildIndex, world.Clock.FrameCount);
        if (!builders.Exists(buildIndex))
        {
            world.Log.Error($"no scene with build index {buildIndex}");
            operation.IsDone = true;
            return operation;
        }
        pendingAsync = operation;
        return operation;
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        int index = IndexOf(name);
        if (index >= 0) return LoadAsync(index);
        world.Log.Error($"no scene named {name}");
        return new SceneLoadOperation(-1, world.Clock.FrameCount) { IsDone = true };
    }

    /// <summary>Raised with the build index just before a scene replaces the active one (the old one is still whole).</summary>
    public event Action<int>? Loading;

    /// <summary>Loads a scene now; for hosts before the first frame and for tests.</summary>
    public void LoadImmediately(int buildIndex)
    {
        if (!builders.TryGet(buildIndex, out var entry))
            throw new ArgumentException($"no scene with build index {buildIndex}", nameof(buildIndex));
        ClassWideRegistry.Enter(world);
        Loading?.Invoke(buildIndex);
        Replace(new Scene(buildIndex, entry.Name), entry.Build);
    }

    internal void ProcessLoads()
    {
        if (pendingIndex >= 0)
        {
            int index = pendingIndex;
            pendingIndex = -1;
            LoadImmediately(index);
        }
        if (pendingAsync is { } op && world.Clock.FrameCount > op.RequestedFrame)
        {
            pendingAsync = null;
            LoadImmediately(op.BuildIndex);
            op.IsDone = true;
        }
    }

    // The old scene's objects go (all but those kept across loads), then the new tree is built
    // whole before any of its hooks run.
    void Replace(Scene next, Action<World> build)
    {
        var index = world.Index;
        if (ActiveScene is { } old)
        {
            foreach (var obj in index.All.ToArray())
                if (!obj.destroyed && obj.scene != Persistent && obj.Transform.Parent is null) world.Destroys.DestroyTreeNow(obj);
            old.IsLoaded = false;
            world.Destroys.DropSettledDelays();
            world.DelayedCalls.DropDestroyed();
            index.Compact(force: true);
        }

        ActiveScene = next;
        var built = new List<Component>();
        var lifecycle = world.Lifecycle;
        lifecycle.BeginBuild(built);
        try
        {
            build(world);
        }
        catch (Exception e)
        {
            world.Log.Error($"building scene {next.Name} failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            lifecycle.EndBuild();
        }
        lifecycle.Activate(built);
    }
}
