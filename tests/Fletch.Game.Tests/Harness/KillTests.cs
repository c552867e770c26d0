using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Fletch.Game.Tests.Harness;

/// <summary>
/// Kills the game with SIGKILL while the bot plays, over and over on one data directory, and checks
/// after every kill that the files are whole JSON and tell one story: progress never behind what
/// the log says was won, no level counted twice, and the leaderboard agreeing with the high score
/// once the game has started again. CI runs 50 kills; <c>FLETCH_KILLS=1000</c> runs the long form.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    sealed class Figures
    {
        public int Kills, Runs, CorruptFiles, BehindTheLog, DoubledLevels, InconsistentHighScores, LeaderboardsMended;
        public override string ToString() =>
            $"kills {Kills} (runs {Runs}), corrupt files {CorruptFiles}, progress behind the log {BehindTheLog}, doubled levels {DoubledLevels}, " +
            $"inconsistent high scores {InconsistentHighScores} (leaderboards a report behind and mended at the next start: {LeaderboardsMended})";
    }

    [Fact]
    public void Kills_at_random_moments_leave_files_that_agree()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("FLETCH_KILLS"), out var n) && n > 0 ? n : 50;

        // An unkilled run gives the run total after each level and how long a whole run takes.
        using var reference = new TempDir();
        var clock = Stopwatch.StartNew();
        var full = GameProcess.Run("--headless", "--autoplay", "--seed", "1", "--data-dir", reference.Path);
        double runSeconds = clock.Elapsed.TotalSeconds;
        Assert.Equal(0, full.ExitCode);
        var totals = GameProcess.LevelTotals(full.Output);
        Assert.Equal(20, totals.Count);
        int fullRun = totals[20];

        // A few data directories side by side, each killed in its own sequence, so the short form stays short.
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var figures = new Figures();
        int claimed = 0;
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            using var dir = new TempDir();
            var random = new Random(kills * 31 + worker);
            while (true)
            {
                using var process = Process.Start(GameProcess.Start(GameProcess.Executable,
                    ["--headless", "--autoplay", "--seed", "1", "--data-dir", dir.Path]))!;
                process.StandardOutput.ReadToEndAsync();
                process.StandardError.ReadToEndAsync();
                bool exited = process.WaitForExit(TimeSpan.FromSeconds(random.NextDouble() * runSeconds));
                lock (figures) figures.Runs++;
                if (!exited)
                {
                    if (Interlocked.Increment(ref claimed) > kills)
                    {
                        process.Kill();
                        process.WaitForExit();
                        return;
                    }
                    process.Kill();
                    process.WaitForExit();
                    lock (figures) figures.Kills++;
                }
                Check(dir.Path, totals, fullRun, figures);
            }
        });
        output.WriteLine(figures.ToString());
        Assert.True(figures is { CorruptFiles: 0, BehindTheLog: 0, DoubledLevels: 0, InconsistentHighScores: 0 }, figures.ToString());
    }

    void Check(string dir, Dictionary<int, int> totals, int fullRun, Figures figures)
    {
        var found = new Figures();
        CheckInto(dir, totals, fullRun, found);
        lock (figures)
        {
            figures.Runs += found.Runs;
            figures.CorruptFiles += found.CorruptFiles;
            figures.BehindTheLog += found.BehindTheLog;
            figures.DoubledLevels += found.DoubledLevels;
            figures.InconsistentHighScores += found.InconsistentHighScores;
            figures.LeaderboardsMended += found.LeaderboardsMended;
        }
    }

    void CheckInto(string dir, Dictionary<int, int> totals, int fullRun, Figures figures)
    {
        foreach (var path in Directory.GetFiles(dir))
        {
            string name = Path.GetFileName(path);
            if (name.Contains(".damaged-")) { figures.CorruptFiles++; output.WriteLine($"set aside: {name}"); continue; }
            if (!name.EndsWith(".json") && !name.EndsWith(".json.bak")) continue;
            try
            {
                using var _ = JsonDocument.Parse(File.ReadAllBytes(path));
            }
            catch (JsonException e)
            {
                figures.CorruptFiles++;
                output.WriteLine($"{name}: {e.Message}");
            }
        }

        var save = GameProcess.ReadSave(dir);
        int level = save.GetValueOrDefault("CurrentLevel");
        int total = save.GetValueOrDefault("TotalScore");
        int high = save.GetValueOrDefault("HighScore");
        // The total is what the levels before the saved one add up to: more means a level counted twice.
        bool totalFits = level == 0 ? total is 0 || total == fullRun : total == totals[level];
        if (!totalFits || high is not 0 && high != fullRun)
        {
            figures.DoubledLevels++;
            output.WriteLine($"level {level} total {total} high {high}");
        }

        // The log's last won level is saved: the saved level is the next one, or one further.
        var won = Regex.Matches(ReadLogs(dir), @"info: level (\d+) won").Select(m => int.Parse(m.Groups[1].Value)).ToList();
        if (won.Count > 0)
        {
            int last = won[^1];
            if (level != last % 20 && level != (last + 1) % 20)
            {
                figures.BehindTheLog++;
                output.WriteLine($"log says level {last} won, save says level {level}");
            }
        }

        // A kill between the save and the report may leave the leaderboard a step behind; the next start mends it.
        if (GameProcess.LeaderboardBest(dir) != high)
        {
            GameProcess.Run("--headless", "--frames", "3", "--data-dir", dir);
            figures.Runs++;
            if (GameProcess.LeaderboardBest(dir) != GameProcess.ReadSave(dir).GetValueOrDefault("HighScore"))
            {
                figures.InconsistentHighScores++;
                output.WriteLine($"high {high} leaderboard {GameProcess.LeaderboardBest(dir)}");
            }
            else figures.LeaderboardsMended++;
        }
    }

    static string ReadLogs(string dir)
    {
        string log = Path.Combine(dir, "fletch.log");
        string previous = log + ".1";
        return (File.Exists(previous) ? File.ReadAllText(previous) : "") + (File.Exists(log) ? File.ReadAllText(log) : "");
    }
}
