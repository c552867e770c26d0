using Xunit.Abstractions;

namespace Fletch.Game.Tests.Harness;

public sealed class RenameKillTests(ITestOutputHelper output)
{
    /// <summary>
    /// The run killed at each of its file replaces in turn (strace turns the Nth rename into SIGKILL),
    /// then the levels left played by a second run: every way ends with the unkilled run's total. The
    /// first two levels of a run, and its last two, where the high score and the leaderboard are
    /// written too and must agree once the game has started again.
    /// </summary>
    [StraceTheory]
    [InlineData(0)]
    [InlineData(18)]
    public void A_two_level_run_killed_at_any_rename_ends_as_the_unkilled_one(int firstLevel)
    {
        string[] Run(string dir) => ["--headless", "--autoplay", "--level", firstLevel.ToString(), "--levels", "2", "--seed", "1", "--data-dir", dir];

        using var clean = new TempDir();
        var trace = Path.Combine(clean.Path, "..", Path.GetFileName(clean.Path) + ".trace");
        var unkilled = GameProcess.RunCommand("strace", ["-f", "-qq", "-o", trace, "-e", "trace=rename", GameProcess.Executable, .. Run(clean.Path)]);
        Assert.Equal(0, unkilled.ExitCode);
        int renames = File.ReadLines(trace).Count(l => l.Contains("rename("));
        File.Delete(trace);
        var expected = GameProcess.ReadSave(clean.Path);
        Assert.True(renames >= 4, $"{renames} renames");

        var mismatches = new List<string>();
        Parallel.For(1, renames + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 6) }, n =>
        {
            using var dir = new TempDir();
            var killed = GameProcess.RunCommand("strace", ["-f", "-qq", "-o", "/dev/null", "-e", "trace=rename",
                "-e", $"inject=rename:signal=SIGKILL:when={n}", GameProcess.Executable, .. Run(dir.Path)]);
            var save = GameProcess.ReadSave(dir.Path);
            int saved = save.GetValueOrDefault("CurrentLevel");
            // Levels left: none once the run has wrapped; from the start again if even the first level was never saved.
            int left = saved >= firstLevel && saved > 0 ? firstLevel + 2 - saved : save.GetValueOrDefault("TotalScore") > 0 ? 0 : 2;
            string[] rest = left == 0 ? ["--headless", "--frames", "3", "--data-dir", dir.Path] // a start, which mends the leaderboard
                : saved >= firstLevel && saved > 0 ? ["--headless", "--autoplay", "--levels", left.ToString(), "--seed", "1", "--data-dir", dir.Path]
                : Run(dir.Path);
            Assert.Equal(0, GameProcess.Run(rest).ExitCode);
            var after = GameProcess.ReadSave(dir.Path);
            long best = GameProcess.LeaderboardBest(dir.Path);
            bool same = after["TotalScore"] == expected["TotalScore"] && after["HighScore"] == expected["HighScore"] && best == after["HighScore"];
            if (!same)
                lock (mismatches)
                    mismatches.Add($"killed at rename {n} (exit {killed.ExitCode}, saved level {saved}): total {after["TotalScore"]} high {after["HighScore"]} leaderboard {best}");
        });
        output.WriteLine($"levels {firstLevel + 1}-{firstLevel + 2}: {renames} renames, each killed and resumed: total {expected["TotalScore"]}, high {expected["HighScore"]} every time unless listed");
        Assert.Empty(mismatches);
    }
}
