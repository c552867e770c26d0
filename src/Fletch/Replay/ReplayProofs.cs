using System.Diagnostics;
using System.Security.Cryptography;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Replay;
using Fletch.Engine.Services;
using Fletch.Game.Content;

namespace Fletch.Replay;

/// <summary>
/// Whether a leaderboard score is proved by its run's replays. The chain holds when the run's
/// won levels follow each other from level 1 to level 20 — each starting from the save values
/// the one before ended with — and the last ends with the score; it is proved when, besides,
/// every replay in it has been verified. Verification results are kept per file (by its
/// SHA-256) in "verified.txt" beside the replays, written by <c>--verify</c>; files not yet
/// verified are handed to a <c>--verify</c> run in the background.
/// </summary>
public sealed class ReplayProofs(ReplayLibrary library, string version, Log log)
{
    public const string CacheFileName = "verified.txt";
    public const string VerifiedMark = "VERIFIED", FailedMark = "NOT PROVED", CheckingMark = "CHECKING";

    Process? background;

    /// <summary>What the leaderboard shows beside an entry: one of the marks, or "" for a score without replays.</summary>
    public string Mark(LeaderboardEntry entry)
    {
        if (entry.Proof is not { } proof) return "";
        var chain = Chain(proof, entry.Score, out var unverified);
        if (chain is null) return FailedMark;
        var cache = ReadCache(library.Folder);
        bool pending = false;
        foreach (var (path, hash) in chain)
        {
            if (!cache.TryGetValue(hash, out bool ok)) pending = true;
            else if (!ok) return FailedMark;
        }
        if (!pending) return VerifiedMark;
        StartVerifying(chain.Select(c => c.Path));
        return CheckingMark;
    }

    /// <summary>
    /// The replays (path and SHA-256) that carry a run from level 1 to the score, in order;
    /// null when the run's replays do not make such a chain.
    /// </summary>
    public List<(string Path, string Hash)>? Chain(ScoreProof proof, long score, out int unreadable)
    {
        unreadable = 0;
        var won = new List<(ReplayStart Start, LevelOutcome End, string Path, string Hash)>();
        foreach (var name in proof.Replays)
        {
            // Names come from a file: anything with a directory part is not ours.
            if (name != Path.GetFileName(name)) continue;
            var path = Path.Combine(library.Folder, name);
            try
            {
                var bytes = File.ReadAllBytes(path);
                var file = ReplayFile.Parse(bytes, version);
                var start = ReplayStart.From(file.Header);
                if (start.Run != proof.Run || LevelOutcome.ReadFrom(file.Outcome) is not { IsWon: true } end) continue;
                won.Add((start, end, path, Convert.ToHexString(SHA256.HashData(bytes))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
            {
                unreadable++;
            }
        }
        var chain = new List<(string, string)>();
        int? level = 0, total = null;
        for (int step = 0; step < LevelTemplates.Count; step++)
        {
            var next = won.FirstOrDefault(w => w.Start.Level == level && (step == 0 || (w.Start.Saved(SaveKeys.CurrentLevel) == level && w.Start.Saved(SaveKeys.TotalScore) == total)));
            if (next.Path is null) return null;
            chain.Add((next.Path, next.Hash));
            level = next.End.CurrentLevel;
            total = next.End.TotalScore;
        }
        return level == 0 && total == score ? chain : null;
    }

    void StartVerifying(IEnumerable<string> paths)
    {
        if (background is { HasExited: false }) return;
        background?.Dispose();
        if (!TryFindGame(out var program, out var prefix)) return;
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var p in prefix) info.ArgumentList.Add(p);
            info.ArgumentList.Add("--verify");
            foreach (var p in paths) info.ArgumentList.Add(p);
            background = Process.Start(info);
            if (background is not null)
            {
                background.OutputDataReceived += (_, _) => { };
                background.ErrorDataReceived += (_, _) => { };
                background.BeginOutputReadLine();
                background.BeginErrorReadLine();
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Debug($"replays: cannot start the verification: {e.Message}");
        }
    }

    // The game's own executable, or the runtime with the game's assembly; not found inside a test host.
    static bool TryFindGame(out string program, out string[] prefix)
    {
        prefix = [];
        program = Environment.ProcessPath ?? "";
        if (Path.GetFileNameWithoutExtension(program).Equals("fletch", StringComparison.OrdinalIgnoreCase)) return true;
        var assembly = typeof(ReplayProofs).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            && System.Reflection.Assembly.GetEntryAssembly() == typeof(ReplayProofs).Assembly && File.Exists(assembly))
        {
            prefix = [assembly];
            return true;
        }
        return false;
    }

    /// <summary>The verification results kept in a replays folder: file hash → verified.</summary>
    public static Dictionary<string, bool> ReadCache(string folder)
    {
        var result = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(Path.Combine(folder, CacheFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return result;
        }
        foreach (var line in lines)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0].Length == 64 && parts[1] is "verified" or "failed") result[parts[0]] = parts[1] == "verified";
        }
        return result;
    }

    /// <summary>Adds verification results to the cache of a replays folder; a refused write loses only the cache.</summary>
    public static void WriteCache(string folder, IEnumerable<(string Hash, bool Verified)> results)
    {
        var cache = ReadCache(folder);
        foreach (var (hash, verified) in results) cache[hash] = verified;
        try
        {
            Engine.Storage.AtomicFile.Write(Path.Combine(folder, CacheFileName),
                string.Concat(cache.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key} {(c.Value ? "verified" : "failed")}\n")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next --verify writes it again.
        }
    }
}
