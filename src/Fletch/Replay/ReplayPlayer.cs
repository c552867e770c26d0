using Fletch.Engine.Core;
using Fletch.Engine.Replay;
using Fletch.Game.Scenes;

namespace Fletch.Replay;

/// <summary>
/// Builds a world that plays a replay: a fresh world on a scratch data directory (never the
/// player's), seeded as recorded, with the recorded save values, settings and frame loop state,
/// the level scene loaded and the file's frames as its only input. Each frame must run with
/// the step <see cref="ReplayInputSource.NextDeltaTime"/> gives.
/// </summary>
public sealed class ReplayPlayer : IDisposable
{
    readonly string scratch;

    public ReplayPlayer(ReplayFile file, TextWriter console, bool verbose)
    {
        File = file;
        Start = ReplayStart.From(file.Header);
        scratch = Directory.CreateTempSubdirectory("fletch-replay-").FullName;
        World = new World(new WorldOptions { DataDirectory = scratch, Seed = Start.Seed, Verbose = verbose, Console = console });
        GameScenes.Register(World.Scenes);
        var before = Start.Apply(World);
        Input = new ReplayInputSource(file, before);
        World.Input.Source = Input;
        World.Scenes.LoadImmediately(GameScenes.Level);
        // A recording ends where its level scene was replaced; the outcome is read at that moment, as it was recorded.
        World.Scenes.Loading += _ => Ended ??= LevelOutcome.Read(World);
    }

    /// <summary>The outcome read as the level scene was replaced (the recording's last frame asked for another scene); null before.</summary>
    public LevelOutcome? Ended { get; private set; }

    public ReplayFile File { get; }

    public ReplayStart Start { get; }

    public World World { get; }

    public ReplayInputSource Input { get; }

    /// <summary>What the file says the level ended with; null when it recorded none.</summary>
    public LevelOutcome? Recorded => LevelOutcome.ReadFrom(File.Outcome);

    /// <summary>Runs the next recorded frame (and its immediate-mode GUI pass unless the window host runs it); false once every frame has run.</summary>
    public bool Step(bool gui = true)
    {
        if (Input.Finished) return false;
        World.RunFrame(Input.NextDeltaTime);
        if (gui) World.RunImmediateGui();
        return true;
    }

    /// <summary>Runs every remaining frame as fast as it goes and reads the outcome.</summary>
    public LevelOutcome RunToEnd()
    {
        while (Step()) { }
        return Ended ?? LevelOutcome.Read(World);
    }

    public void Dispose()
    {
        World.Shutdown();
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A scratch folder left in the temp directory harms nothing.
        }
    }
}
