/*
 * Plays the game through AutoplayBot and checks both what the bot prints and what the game saves.
 * Three tests run in process on a GameRun: each frame the bot ticks, then the runner steps, until
 * the bot finishes or the frame cap is reached. The last test launches the built program twice as
 * separate processes and compares their output. Saved levels count from 0 while printed levels
 * count from 1.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Fletch.Autoplay;
using Fletch.Game.Hud;

namespace Fletch.Game.Tests.Autoplay;

public class AutoplayTests
{
    // The bot on the real level scene in a headless runner; returns what it printed.
    static string Play(GameRun run, int? levels, out AutoplayBot bot, int maxFrames = 30 * 600)
    {
        // The bot's printed lines are collected here, while its second writer is discarded. A bot
        // that never finishes stops at the cap of 18,000 frames, ten minutes at 30 frames a
        // second, and the callers' exit code or output checks then have to catch it.
        var output = new StringWriter();
        bot = new AutoplayBot(run.World, run.Runner.Input, output, TextWriter.Null, levels);
        for (int i = 0; i < maxFrames && !bot.Finished; i++)
        {
            // Tick comes before Step so that input the bot gives is there for the frame about to
            // run.
            bot.Tick();
            run.Runner.Step();
        }
        return output.ToString();
    }

    static GameRun Level(int savedLevel = 0, bool firstPlay = false)
    {
        var run = new GameRun(savedLevel: savedLevel, firstPlay: firstPlay);
        run.Runner.Input.SetScreen(1280, 720, dpi: 0f);
        return run;
    }

    [Fact]
    public void Scripted_input_wins_the_first_level_from_its_tutorial_and_the_results_add_up()
    {
        using var run = Level(firstPlay: true);
        string printed = Play(run, levels: 1, out var bot);
        Assert.True(bot.Finished);
        Assert.Equal(0, bot.ExitCode);
        var hub = run.Hub;
        var results = hub.GetComponent<GameManager_GameOver>()!;
        Assert.Equal(1, hub.shotsFired);
        Assert.Equal(1, hub.targetsTotalDestroyed);
        Assert.Equal(500 + 400, hub.score); // the gold, and the top speed tier of a quick draw
        // Each bonus is cut to a whole number on its own before adding; casting their sum instead
        // could differ by one.
        Assert.Equal(hub.score + (int)results.accuracyBonus + (int)results.timeBonus, hub.totalLevelScore);
        Assert.Equal(3000f, results.accuracyBonus);
        Assert.Equal(hub.totalLevelScore, run.World.SaveFile.Load("TotalScore"));
        Assert.Equal(1, run.World.SaveFile.Load("CurrentLevel"));
        // Score and time are taken from the on-screen labels, so the printed line has to agree
        // with what the player sees.
        Assert.Equal(
            $"level 1/20 won: score {run.Label("ScoreDinamic")} accuracy 100% time {run.Label("TimeLeftDinamic")} total {hub.totalLevelScore}\n",
            printed.Replace("\r", ""));
    }

    [Fact]
    public void From_the_nineteenth_level_it_plays_out_the_run_and_reports_the_total_and_high_score()
    {
        // Saved level 18 is level 19 to the player. With no level limit the bot goes on to the end
        // of the run, giving two level lines and one closing line.
        using var run = Level(savedLevel: 18);
        string printed = Play(run, levels: null, out var bot);
        Assert.Equal(0, bot.ExitCode);
        var lines = printed.Replace("\r", "").TrimEnd('\n').Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^level 19/20 won: score \d+ accuracy \d+% time \d+:\d+ total \d+$", lines[0]);
        Assert.StartsWith("level 20/20 won: ", lines[1]);
        int total = run.World.SaveFile.Load("TotalScore");
        Assert.Equal($"run complete: total {total} high {total}", lines[2]);
        // Winning the last level sets the saved level back to 0, while the total score stays in
        // the save for the check above.
        Assert.Equal(0, run.World.SaveFile.Load("CurrentLevel"));
    }

    [Fact]
    public void A_level_lost_on_the_clock_ends_the_run_with_exit_code_1()
    {
        using var run = Level(savedLevel: 2);
        // One frame runs before the clock is touched, and the clock is shortened before the bot's
        // first tick.
        run.Runner.Step();
        var clock = run.Hub.countdownTimer!;
        clock.Minutes = 0f;
        clock.Seconds = 3f; // too short for three boards
        // Three levels are allowed, yet a single line is expected: a loss ends the run early.
        string printed = Play(run, levels: 3, out var bot);
        Assert.Equal(1, bot.ExitCode);
        Assert.Equal("level 3/20 lost\n", printed.Replace("\r", ""));
    }

    [Fact]
    public void Two_headless_processes_with_one_seed_play_the_whole_run_and_print_the_same_lines()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "fletch.dll");
        string RunOnce()
        {
            // Each process gets an empty data directory of its own; sharing one would let the
            // second run start from the first one's save.
            var dir = Directory.CreateTempSubdirectory("fletch-bot-").FullName;
            try
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in (string[])[exe, "--headless", "--autoplay", "--seed", "1", "--data-dir", dir]) start.ArgumentList.Add(a);
                using var process = Process.Start(start)!;
                // Standard output is read in the background while standard error is drained here.
                // Reading one to its end before the other could hang both processes once the
                // unread pipe fills up.
                var stdout = process.StandardOutput.ReadToEndAsync();
                process.StandardError.ReadToEnd();
                process.WaitForExit();
                Assert.Equal(0, process.ExitCode);
                return stdout.Result;
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
        string first = RunOnce(), second = RunOnce();
        Assert.Equal(20, Regex.Matches(first, @"^level \d+/20 won: ", RegexOptions.Multiline).Count);
        // The \1 makes the high score repeat the total captured before it, as on a first run. The
        // optional \r is needed because $ in multiline mode matches only before \n.
        Assert.Single(Regex.Matches(first, @"^run complete: total (\d+) high \1\r?$", RegexOptions.Multiline));
        Assert.Equal(first, second);
    }
}
