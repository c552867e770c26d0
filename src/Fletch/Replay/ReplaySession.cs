using Fletch.Engine.Core;
using Fletch.Engine.Replay;
using Fletch.Engine.Services;
using Fletch.Game.Content;
using Fletch.Game.Scenes;

namespace Fletch.Replay;

/// <summary>
/// Records every level a world plays into the replays folder of its data directory: a recording
/// begins as the level scene is about to be built and ends when the next scene replaces it (or
/// the session ends), with the outcome the level showed. Each level joins a run: a level that
/// starts at level 0 begins a new run; any other continues the run whose last recorded level
/// ended with the save values this one starts from, in this session or an earlier one.
/// Leaderboard scores are kept with their run's chain of replays.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    readonly World world;
    readonly ReplayLibrary library;
    readonly string version;
    readonly string mode;
    readonly ReplayRecorder recorder = new();
    readonly List<string> written = [];
    ReplayStart? start;
    string? path;
    string? run;
    (int? Level, int? Total, string Run)? lastEnd;
    bool disposed;
    ReplayProofs? proofs;

    /// <param name="mode">"window" or "headless", kept in the header.</param>
    public ReplaySession(World world, string dataDirectory, string version, string mode)
    {
        this.world = world;
        this.version = version;
        this.mode = mode;
        library = new ReplayLibrary(dataDirectory, world.Log);
        world.Recorder = recorder;
        world.Scenes.Loading += OnLoading;
    }

    /// <summary>Replay files written so far, in order.</summary>
    public IReadOnlyList<string> Written => written;

    public ReplayLibrary Library => library;

    /// <summary>The run of the level being recorded (or recorded last).</summary>
    public string? Run => run;

    void OnLoading(int buildIndex)
    {
        try
        {
            if (proofs is null)
            {
                proofs = new ReplayProofs(library, version, world.Log);
                MobileServices.For(world).GameServices.EntryMark ??= proofs.Mark;
            }
            Finish();
            if (buildIndex == GameScenes.Level) Begin();
        }
        catch (Exception e)
        {
            // A fault in the recording must never cost the player the game.
            world.Log.Error($"replay recording failed: {e.GetType().Name}: {e.Message}");
            start = null;
            recorder.Stop();
        }
    }

    void Begin()
    {
        var save = world.SaveFile;
        int? level = save.Exists(SaveKeys.CurrentLevel) ? save.Load(SaveKeys.CurrentLevel) : null;
        int? total = save.Exists(SaveKeys.TotalScore) ? save.Load(SaveKeys.TotalScore) : null;
        if (level is null or 0) run = ReplayLibrary.NewRunId();
        else if (lastEnd is { } end && end.Level == level && end.Total == total) run = end.Run;
        else run = library.RunEndingWith(level, total, version) ?? ReplayLibrary.NewRunId();
        start = ReplayStart.Capture(world, version, run, mode);
        path = library.PathFor(run, start.Level);
        recorder.Begin(start.InputBefore);
        MobileServices.For(world).GameServices.ProofSource ??= CurrentProof;
    }

    // The chain a score reported now belongs to: the run's replays on disk and the one being recorded.
    ScoreProof? CurrentProof()
    {
        if (run is null) return null;
        var names = new List<string>();
        foreach (var file in library.Files())
            if (ReplayLibrary.RunOf(file) == run) names.Add(Path.GetFileName(file));
        if (start is not null && path is not null && !names.Contains(Path.GetFileName(path))) names.Add(Path.GetFileName(path));
        return new ScoreProof(run, names);
    }

    /// <summary>Ends the level being recorded, if any, and writes its replay.</summary>
    public void Finish()
    {
        if (start is null || path is null || run is null) return;
        recorder.Stop();
        var outcome = LevelOutcome.Read(world);
        var entries = new ReplayEntries();
        outcome.WriteTo(entries);
        var file = new ReplayFile(start.Header, recorder.Frames.ToArray(), recorder.FrameCount, entries);
        start = null;
        if (library.TryWrite(path, file))
        {
            written.Add(path);
            world.Log.Debug(FormattableString.Invariant($"replay written: {Path.GetFileName(path)} ({recorder.FrameCount} frames, {recorder.RecordedSeconds:F1} s, {new FileInfo(path).Length} bytes)"));
        }
        lastEnd = (outcome.CurrentLevel, outcome.TotalScore, run);
        library.Prune(LeaderboardRuns(), run);
    }

    IEnumerable<string> LeaderboardRuns()
    {
        var services = world.FindObjectOfType<MobileServices>(includeInactive: true);
        if (services is null) return [];
        var runs = new List<string>();
        foreach (var entry in services.GameServices.GetTopScores(OnlineIds.Leaderboard, LeaderboardScreen.RowCount))
            if (entry.Proof is { } proof) runs.Add(proof.Run);
        return runs;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Finish();
        world.Scenes.Loading -= OnLoading;
        if (world.Recorder == recorder) world.Recorder = null;
    }
}
