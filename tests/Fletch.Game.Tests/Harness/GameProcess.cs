/*
 * Runs the built game or another command as a child process and reads back what it left: exit
 * code, output, level totals, save file and leaderboard. Run and RunCommand build on Start, wait
 * for the end and return a Result; a test that wants to kill the process itself takes only the
 * start info from Start and handles the process on its own. ReadSave and LeaderboardBest treat a
 * missing file as an empty state, so they also work on a directory where the game was killed
 * before it wrote anything.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Fletch.Game.Tests.Harness;

// The built game as a separate process, so it can be killed like a real one.
static class GameProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "fletch.exe" : "fletch");

    public static ProcessStartInfo Start(string fileName, IEnumerable<string> args)
    {
        // Both streams are redirected, so whoever starts the process must read them: a child
        // blocks when a pipe nobody empties is full.
        var info = new ProcessStartInfo(fileName, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Killed processes would leave the runtime's diagnostic socket and pipes in /tmp.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        return info;
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(params string[] args) => RunCommand(Executable, args);

    public static Result RunCommand(string fileName, IEnumerable<string> args, int timeoutSeconds = 120)
    {
        using var process = Process.Start(Start(fileName, args))!;
        // Both reads start before the wait, since a child stuck on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // The whole tree, because a command such as strace runs the game as its own child.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{fileName} {string.Join(' ', args)} ran past {timeoutSeconds} s");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The run totals a bot line prints per level: "level 3/20 won: … total 21040".</summary>
    public static Dictionary<int, int> LevelTotals(string output)
    {
        // A level that is printed twice keeps its later total, and lines of another shape are
        // passed over.
        var totals = new Dictionary<int, int>();
        foreach (var line in output.Split('\n'))
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^level (\d+)/\d+ won: .* total (\d+)");
            if (m.Success) totals[int.Parse(m.Groups[1].Value)] = int.Parse(m.Groups[2].Value);
        }
        return totals;
    }

    public static Dictionary<string, int> ReadSave(string directory)
    {
        var path = Path.Combine(directory, "save.json");
        if (!File.Exists(path)) return [];
        // A file that is not whole JSON throws here and is not mistaken for an empty save.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>The best score on the "high score" leaderboard, 0 without one.</summary>
    public static long LeaderboardBest(string directory)
    {
        var path = Path.Combine(directory, "services.json");
        if (!File.Exists(path)) return 0;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        if (!doc.RootElement.GetProperty("Leaderboards").TryGetProperty("high score", out var board)) return 0;
        // Max throws on an empty sequence of numbers, so a board without entries is given a 0
        // first.
        return board.EnumerateArray().Select(r => r.GetProperty("Score").GetInt64()).DefaultIfEmpty(0).Max();
    }

    public static bool OnPath(string command) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, command)));
}
