using Xunit.Abstractions;

namespace Fletch.Game.Tests.Harness;

public sealed class RenameKillTests(ITestOutputHelper output)
{
    /// <summary>
    /// The run killed at each of its file replaces in turn (strace turns the Nth rename into SIGKILL);
    /// a second run plays the levels left; every way ends with the unkilled run's total.
    /// </summary>
    [StraceFact]
    public void A_two_level_run_killed_at_any_rename_ends_with_the_same_total()
    {
        using var clean = new TempDir();
        var trace = Path.Combine(clean.Path, "..", Path.GetFileName(clean.Path) + ".trace");
        var unkilled = GameProcess.RunCommand("strace", ["-f", "-qq", "-o", trace, "-e", "trace=rename", GameProcess.Executable,
            "--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", clean.Path]);
        Assert.Equal(0, unkilled.ExitCode);
        int renames = File.ReadLines(trace).Count(l => l.Contains("rename("));
        File.Delete(trace);
        int expected = GameProcess.ReadSave(clean.Path)["TotalScore"];
        Assert.True(renames >= 4, $"{renames} renames");

        var mismatches = new List<string>();
        Parallel.For(1, renames + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 6) }, n =>
        {
            using var dir = new TempDir();
            var killed = GameProcess.RunCommand("strace", ["-f", "-qq", "-o", "/dev/null", "-e", "trace=rename",
                "-e", $"inject=rename:signal=SIGKILL:when={n}", GameProcess.Executable,
                "--headless", "--autoplay", "--levels", "2", "--seed", "1", "--data-dir", dir.Path]);
            int saved = GameProcess.ReadSave(dir.Path).GetValueOrDefault("CurrentLevel");
            if (2 - saved > 0)
            {
                var rest = GameProcess.Run("--headless", "--autoplay", "--levels", (2 - saved).ToString(), "--seed", "1", "--data-dir", dir.Path);
                Assert.Equal(0, rest.ExitCode);
            }
            int total = GameProcess.ReadSave(dir.Path)["TotalScore"];
            if (total != expected) lock (mismatches) mismatches.Add($"killed at rename {n} (exit {killed.ExitCode}, saved level {saved}): total {total}");
        });
        output.WriteLine($"{renames} renames in a two-level run, each killed and resumed: total {expected} every time unless listed");
        Assert.Empty(mismatches);
    }
}
