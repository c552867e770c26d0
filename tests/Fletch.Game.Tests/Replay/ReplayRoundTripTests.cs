/*
 * Proves that a recorded level plays back exactly, frame by frame, and not only to the same final
 * score. RecordOneLevel lets the bot play from the menu under a ReplaySession and turns each level
 * frame into a line of text with Trace. AssertPlaysBack then steps a ReplayPlayer through the
 * written file, builds the same lines from its world and compares them along with the outcome and
 * the save. One test uses a steady frame time and the other an uneven one.
 */
using System.Globalization;
using Fletch.Autoplay;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Replay;
using Fletch.Engine.Storage;
using Fletch.Game.Arrows;
using Fletch.Game.Level;
using Fletch.Game.Scenes;
using Fletch.Replay;

namespace Fletch.Game.Tests.Replay;

public class ReplayRoundTripTests
{
    // Per frame of the level: every arrow's position and rotation, the hub's score and the count of downed targets.
    static string Trace(World world)
    {
        var hub = world.Find("GameManager")?.GetComponent<GameManager>();
        // The R format writes a float so that it reads back to the same value, so equal strings
        // mean equal positions without any tolerance. The invariant culture keeps the decimal
        // point from becoming a comma, which separates the values here.
        var line = string.Join(" ", world.FindObjectsOfType<ArrowScript3>().Select(a =>
            string.Create(CultureInfo.InvariantCulture, $"{a.Transform.Position.X:R},{a.Transform.Position.Y:R},{a.Transform.Position.Z:R},{a.Transform.Rotation.W:R}")));
        return $"{hub?.score} {hub?.targetsTotalDestroyed} {line}";
    }

    sealed record Recorded(string Replay, List<string> Trace, Dictionary<string, int> Save, string BotLine);

    // The bot plays one level from the menu with frame times from <paramref name="frameTime"/>, recorded by a replay session.
    static Recorded RecordOneLevel(string dir, int savedLevel, Func<int, float> frameTime)
    {
        // Levels count from zero in the save, so 2 starts the bot on level 3; with 0 no save is
        // written and play starts at level 1.
        if (savedLevel != 0) new SaveFile(dir, Engine.Diagnostics.Log.Silent()).Save("CurrentLevel", savedLevel);
        var trace = new List<string>();
        var output = new StringWriter();
        using (var world = new World(new WorldOptions { DataDirectory = dir, Seed = 3, Console = TextWriter.Null }))
        {
            GameScenes.Register(world.Scenes);
            // The session is in place before the first scene loads, so it is already attached when
            // the level begins.
            using var session = new ReplaySession(world, dir, Launcher.Version, "headless");
            world.Scenes.LoadImmediately(GameScenes.Menu);
            var input = new ScriptedInput();
            input.SetScreen(1280, 720, dpi: 0f);
            world.Input.Source = input;
            var bot = new AutoplayBot(world, input, output, TextWriter.Null, levels: 1);
            // The limit makes a stuck bot fail at the assertion below instead of hanging the test.
            for (int frame = 0; !bot.Finished && frame < 20_000; frame++)
            {
                bot.Tick();
                // Read before the frame runs, so the menu frame that leads into the level is not
                // traced but the frame that leaves the level is. The number of lines must match
                // the player's steps.
                bool inLevel = world.Scenes.ActiveScene?.BuildIndex == GameScenes.Level;
                world.RunFrame(frameTime(frame));
                world.RunImmediateGui();
                if (inLevel) trace.Add(Trace(world));
            }
            Assert.True(bot.Finished);
            session.Finish();
            var replay = Assert.Single(session.Written);
            var save = new Dictionary<string, int>();
            // A missing key loads as -1 here and in the playback check, so a key absent on one
            // side only shows up as a difference.
            foreach (var key in RecordedSettings.SaveFileKeys) save[key] = world.SaveFile.Load(key, -1);
            world.Shutdown();
            return new Recorded(replay, trace, save, output.ToString().Trim());
        }
    }

    static void AssertPlaysBack(Recorded recorded)
    {
        var file = ReplayFile.Read(recorded.Replay, Launcher.Version);
        using var player = new ReplayPlayer(file, TextWriter.Null, verbose: false);
        var trace = new List<string>();
        while (player.Step()) trace.Add(Trace(player.World));
        // Ended is null if the input ran out before the level was over; the outcome is then read
        // from the world as it stands.
        var outcome = player.Ended ?? LevelOutcome.Read(player.World);
        // The count comes first because the loop indexes both lists by the length of one.
        Assert.Equal(recorded.Trace.Count, trace.Count);
        for (int i = 0; i < trace.Count; i++) Assert.True(recorded.Trace[i] == trace[i], $"frame {i}: recorded {recorded.Trace[i]}, replayed {trace[i]}");
        // A trace line has commas only if an arrow exists, so this rules out a match between two
        // runs in which nothing was shot.
        Assert.Contains(trace, t => t.Contains(',')); // arrows flew
        Assert.Equal(recorded.BotLine, outcome.ResultLine);
        Assert.Equal(LevelOutcome.ReadFrom(file.Outcome), outcome);
        foreach (var key in RecordedSettings.SaveFileKeys) Assert.Equal(recorded.Save[key], player.World.SaveFile.Load(key, -1));
    }

    [Fact]
    public void A_level_played_after_the_menu_replays_headless_frame_for_frame_to_the_same_arrows_score_and_save()
    {
        var dir = Directory.CreateTempSubdirectory("fletch-replay-").FullName;
        try
        {
            var recorded = RecordOneLevel(dir, savedLevel: 2, _ => 1f / 30f);
            Assert.StartsWith("level 3/20 won", recorded.BotLine);
            AssertPlaysBack(recorded);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Since 7919 % 40 is 39, frame 0 lasts 9 ms, frame 1 lasts 48 ms, frame 2 lasts 47 ms, and so
    /// on down by 1 ms until the cycle of 40 repeats. Playback must use these recorded times, not a
    /// fixed step.
    /// </summary>
    [Fact]
    public void A_level_run_at_uneven_real_frame_times_as_in_a_window_replays_headless_to_the_same_outcome()
    {
        var dir = Directory.CreateTempSubdirectory("fletch-replay-").FullName;
        try
        {
            // Frame times wander between 9 and 48 ms, and one frame stalls for half a second.
            var recorded = RecordOneLevel(dir, savedLevel: 0, f => f == 200 ? 0.5f : 0.009f + (f * 7919 % 40) * 0.001f);
            Assert.StartsWith("level 1/20 won", recorded.BotLine);
            AssertPlaysBack(recorded);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
