using System.Globalization;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Replay;

namespace Fletch.Replay;

/// <summary>
/// The replays folder of a data directory: "replays/RUN-levelNN-K.replay", one file per level
/// played (K counts attempts of that level in the run). A run's files share its id.
///
/// Retention, applied after every file written: every replay of a run that holds one of the
/// leaderboard's ten best entries is kept, and so are all replays of the <see cref="RecentRuns"/>
/// most recently played runs (the current one among them); the rest are deleted.
/// </summary>
public sealed class ReplayLibrary(string dataDirectory, Log log)
{
    public const string FolderName = "replays";

    /// <summary>Runs kept for being recent, besides those on the leaderboard.</summary>
    public const int RecentRuns = 3;

    bool warnedWrite;

    public string Folder { get; } = Path.Combine(dataDirectory, FolderName);

    /// <summary>A new run's id: the time it began and a few random characters (not from the game's seeded source).</summary>
    public static string NewRunId() =>
        DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..6];

    /// <summary>The run id in a replay's file name, or null for a name of another form.</summary>
    public static string? RunOf(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        int at = name.LastIndexOf("-level", StringComparison.Ordinal);
        return at > 0 ? name[..at] : null;
    }

    /// <summary>Every replay file in the folder, oldest first.</summary>
    public IReadOnlyList<string> Files()
    {
        try
        {
            if (!Directory.Exists(Folder)) return [];
            return [.. new DirectoryInfo(Folder).GetFiles("*" + ReplayFile.Extension)
                .OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).Select(f => f.FullName)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>A free file name for an attempt at a level of a run.</summary>
    public string PathFor(string run, int level)
    {
        for (int attempt = 1; ; attempt++)
        {
            var path = Path.Combine(Folder, $"{run}-level{(level + 1).ToString("00", CultureInfo.InvariantCulture)}-{attempt.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
            if (!File.Exists(path)) return path;
        }
    }

    /// <summary>Writes a replay; a refused write is reported once and the game goes on. Returns whether it was written.</summary>
    public bool TryWrite(string path, ReplayFile file)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            file.Write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warnedWrite) log.Warning($"cannot write the replay {Path.GetFileName(path)}: {e.Message}; replays are not kept");
            warnedWrite = true;
            return false;
        }
    }

    /// <summary>
    /// The run a level starting from these save values continues: the newest replay whose level
    /// ended with exactly these values. Null when none does (the run began elsewhere, or its
    /// replays are gone).
    /// </summary>
    public string? RunEndingWith(int? currentLevel, int? totalScore, string version)
    {
        var files = Files();
        for (int i = files.Count - 1; i >= 0; i--)
        {
            try
            {
                var file = ReplayFile.Read(files[i], version);
                if (LevelOutcome.ReadFrom(file.Outcome) is { } end && end.CurrentLevel == currentLevel && end.TotalScore == totalScore)
                    return ReplayStart.From(file.Header).Run;
            }
            catch (ReplayFormatException)
            {
                // A damaged replay continues nothing.
            }
        }
        return null;
    }

    /// <summary>Deletes what the retention rule does not keep (see the class notes); returns the files deleted.</summary>
    public int Prune(IEnumerable<string> leaderboardRuns, string? currentRun)
    {
        var files = Files();
        var keep = new HashSet<string>(leaderboardRuns, StringComparer.Ordinal);
        if (currentRun is not null) keep.Add(currentRun);
        // Files are oldest first: walk from the newest to find the most recent runs.
        var recent = new List<string>();
        for (int i = files.Count - 1; i >= 0 && recent.Count < RecentRuns; i--)
            if (RunOf(files[i]) is { } run && !recent.Contains(run)) recent.Add(run);
        keep.UnionWith(recent);
        int deleted = 0;
        foreach (var path in files)
        {
            if (RunOf(path) is { } run && keep.Contains(run)) continue;
            try
            {
                File.Delete(path);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Debug($"replay {Path.GetFileName(path)} could not be deleted: {e.Message}");
            }
        }
        if (deleted > 0) log.Debug($"replays: {deleted} old replay(s) deleted");
        return deleted;
    }
}
