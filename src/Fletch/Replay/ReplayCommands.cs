using Fletch.Engine.Replay;

namespace Fletch.Replay;

/// <summary>
/// <c>--replay FILE</c> and <c>--verify FILE…</c>: each prints one line per file and returns an
/// exit code from <see cref="ReplayExitCodes"/> (0 when all went well). A file that cannot be
/// played gives one line naming the problem, never a crash.
/// </summary>
public static class ReplayCommands
{
    /// <summary>Plays a replay headless as fast as it goes and prints the level's result line.</summary>
    public static int PlayHeadless(string path, string version, bool verbose, TextWriter output, TextWriter errors)
    {
        if (!TryRead(path, version, errors, out var read)) return ReplayExitCodes.For(read.Problem);
        using var player = new ReplayPlayer(read.File!, errors, verbose);
        var outcome = player.RunToEnd();
        output.WriteLine(outcome.ResultLine);
        return 0;
    }

    /// <summary>Re-simulates each file headless and says whether its input gives the outcome it recorded.</summary>
    public static int Verify(IReadOnlyList<string> paths, string version, TextWriter output, TextWriter errors)
    {
        int code = 0;
        foreach (var path in paths)
        {
            var result = VerifyOne(path, version);
            output.WriteLine(result.Line);
            Remember(path, result.Code == 0);
            if (code == 0) code = result.Code;
        }
        return code;
    }

    // A file in a replays folder has its result kept there, for the leaderboard's marks.
    static void Remember(string path, bool verified)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || Path.GetFileName(folder) != ReplayLibrary.FolderName) return;
        try
        {
            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
            ReplayProofs.WriteCache(folder, [(hash, verified)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now: nothing to remember.
        }
    }

    /// <summary>One file's verification: its exit code and its line.</summary>
    public static (int Code, string Line) VerifyOne(string path, string version)
    {
        string name = Path.GetFileName(path);
        var read = Read(path, version);
        if (read.File is not { } file) return (ReplayExitCodes.For(read.Problem), $"not verified: {name}: {ReplayExitCodes.Describe(read.Problem)}: {read.Message}");
        using var player = new ReplayPlayer(file, TextWriter.Null, verbose: false);
        if (player.Recorded is not { } recorded) return (ReplayExitCodes.Damaged, $"not verified: {name}: damaged: no outcome recorded");
        var replayed = player.RunToEnd();
        if (recorded.Difference(replayed) is { } difference)
            return (ReplayExitCodes.NotVerified, $"not verified: {name}: recorded {difference} from the input");
        return (0, $"verified: {name}: {recorded.ResultLine}");
    }

    internal readonly record struct ReadResult(ReplayFile? File, ReplayProblem Problem, string Message);

    internal static ReadResult Read(string path, string version)
    {
        try
        {
            return new ReadResult(ReplayFile.Read(path, version), default, "");
        }
        catch (ReplayFormatException e)
        {
            return new ReadResult(null, e.Problem, e.Message);
        }
    }

    static bool TryRead(string path, string version, TextWriter errors, out ReadResult result)
    {
        result = Read(path, version);
        if (result.File is not null) return true;
        errors.WriteLine($"fletch: {Path.GetFileName(path)}: {ReplayExitCodes.Describe(result.Problem)}: {result.Message}");
        return false;
    }
}
