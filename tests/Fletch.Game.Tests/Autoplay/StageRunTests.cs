/*
 * Plays the bot through single stages and through the whole run, and checks the stage contents the
 * bot depends on. Fresh opens a stage by its saved index, counted from 0, and Play ticks the bot
 * and steps the game until the bot finishes. The stage test compares the level's target count with
 * the tracker's view before and after play. Other tests cover which stages carry the scoped bow,
 * the one-time helmet tutorial, and the scores saved and posted after a full run.
 */
using Fletch.Autoplay;
using Fletch.Engine.Services;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Scenes;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Targets;

namespace Fletch.Game.Tests.Autoplay;

// The bot against every stage from a fresh start, and against the whole run.
public class StageRunTests
{
    /// <summary>
    /// The cap is 54,000 frames, thirty minutes at 30 frames a second, since one call may play all
    /// twenty levels.
    /// </summary>
    static string Play(GameRun run, int? levels, out AutoplayBot bot, int maxFrames = 30 * 60 * 30)
    {
        var output = new StringWriter();
        bot = new AutoplayBot(run.World, run.Runner.Input, output, TextWriter.Null, levels);
        for (int i = 0; i < maxFrames && !bot.Finished; i++)
        {
            bot.Tick();
            run.Runner.Step();
        }
        return output.ToString().Replace("\r", "");
    }

    static GameRun Fresh(int savedLevel)
    {
        var run = new GameRun(savedLevel: savedLevel);
        run.Runner.Input.SetScreen(1280, 720, dpi: 0f);
        return run;
    }

    // Real seconds of game time the clock still holds: each minute after the first counts 59.
    static float SecondsLeft(CountdownTimer clock) => MathF.Max(0f, clock.Seconds) + 59f * clock.Minutes;

    [Theory]
    [MemberData(nameof(LevelLayoutTests.Stages), MemberType = typeof(LevelLayoutTests))]
    public void The_bot_downs_every_target_of_the_stage_with_time_to_spare(int stage)
    {
        using var run = Fresh(stage);
        run.Runner.Step();
        var clock = run.Hub.countdownTimer!;
        // Read before play as the base for the time check. A clock at 2:30 would give 30 + 59 × 2
        // = 148 seconds.
        float start = SecondsLeft(clock);
        int total = run.World.FindObjectOfType<LevelObject>()!.targetsTotal;
        var view = new TargetTracker();
        view.Refresh(run.World);
        // The tracker must see exactly the targets the level counts; one it missed would never be
        // shot, and an extra one would draw arrows for nothing.
        Assert.Equal(total, view.Live.Count);

        string printed = Play(run, levels: 1, out var bot);
        Assert.Equal(0, bot.ExitCode);
        Assert.StartsWith($"level {stage + 1}/20 won: ", printed);
        Assert.Equal(total, run.Hub.targetsTotalDestroyed);
        view.Refresh(run.World);
        Assert.Empty(view.Live); // every counting target is down
        // The first five stages must leave half the clock and later ones a fifth: from 100
        // seconds, 50 on stage index 4 but 20 on index 5.
        float share = stage < 5 ? 0.5f : 0.2f;
        float left = SecondsLeft(clock);
        Assert.True(left >= start * share, $"stage {stage + 1}: {left:F1} s of {start:F0} left");
        Assert.Equal(0, run.World.Log.WarningCount);
        Assert.Equal(0, run.World.Log.ErrorCount);
    }

    // Two stages hand the player the scoped bow in place of the touch bow; its sight sways.
    [Fact]
    public void The_scoped_bow_stages_build_its_rig_and_the_others_keep_the_touch_bow()
    {
        for (int stage = 0; stage < LevelTemplates.Count; stage++)
        {
            using var run = Fresh(stage);
            run.Runner.Step();
            bool scoped = LevelTemplates.UsesScopedBow(stage);
            Assert.Equal(!scoped, run.World.Find("PlayerBody") is not null);
            // The pattern is false both when no such bow exists and when it is there but inactive,
            // so an inactive bow does not count as the scoped rig.
            Assert.Equal(scoped, run.World.FindObjectOfType<Fletch.Game.Bow.BowScript2>() is { SceneObject.ActiveInHierarchy: true });
            if (!scoped) continue;
            Assert.Contains("the scoped bow", LevelTemplates.Describe()[stage].Kinds);
            var sight = run.World.Find("ScopedBowSight")!.Transform;
            var before = sight.LocalRotation;
            // No input is given during these 1.5 seconds, so a changed rotation can only come from
            // the sight's own sway.
            run.Runner.StepSeconds(1.5f);
            Assert.NotEqual(before, sight.LocalRotation);
        }
        Assert.Equal(2, Enumerable.Range(0, LevelTemplates.Count).Count(LevelTemplates.UsesScopedBow));
    }

    [Fact]
    public void The_helmet_tutorial_shows_on_the_helmet_stage_the_first_time_only()
    {
        using var run = Fresh(LevelTemplates.HelmetStage);
        run.Runner.Step();
        Assert.NotNull(run.World.Find("HowToHitHelmetsPanel"));
        Assert.Null(run.World.Find("HowToPlayPanel"));
        // Showing the panel leaves this key in the settings, which the reload below relies on.
        Assert.True(run.World.Settings.HasKey("ShowHelmetTut"));
        // Its boards are the ones that wear helmets.
        Assert.Equal(3, run.World.FindObjectsOfType<AnimTarget>().Count(t => t.Transform.Parent!.Find("Helmet") is not null));

        // Reloading within the same world keeps its settings, so the stage comes up a second time
        // with the key already present and must not show the panel.
        run.World.Scenes.LoadImmediately(GameScenes.Level);
        run.Runner.Step();
        Assert.Null(run.World.Find("HowToHitHelmetsPanel"));
    }

    [Fact]
    public void The_whole_run_wins_all_twenty_and_reports_the_high_score_once()
    {
        using var run = Fresh(0);
        string printed = Play(run, levels: null, out var bot);
        Assert.Equal(0, bot.ExitCode);
        var lines = printed.TrimEnd('\n').Split('\n');
        // Twenty level lines and one closing line.
        Assert.Equal(21, lines.Length);
        for (int i = 0; i < 20; i++) Assert.StartsWith($"level {i + 1}/20 won: ", lines[i]);
        int total = run.World.SaveFile.Load("TotalScore");
        Assert.Equal($"run complete: total {total} high {total}", lines[20]);
        Assert.Equal(total, run.World.SaveFile.Load("HighScore"));
        Assert.Equal(0, run.World.SaveFile.Load("CurrentLevel"));
        // Single fails on a missing score and on a second posting alike, so the run's total must
        // reach the leaderboard exactly once.
        var entry = Assert.Single(MobileServices.For(run.World).GameServices.GetScores(OnlineIds.Leaderboard));
        Assert.Equal(total, entry.Score);
    }
}
