/*
 * Plays one level in windowed mode while recording it, then checks that the replay reproduces the
 * result. The recording must be finished before its path is taken, and the session and world are
 * disposed before the file is read back. The test then walks the recorded frame times and compares
 * the verifier's line with the text the live run wrote.
 */
using Fletch.Autoplay;
using Fletch.Engine.Core;
using Fletch.Engine.Replay;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Fletch.Replay;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class ReplayWindowTests
{
    [WindowFact]
    public void A_level_played_in_the_window_at_real_frame_times_verifies_headless()
    {
        var dir = Directory.CreateTempSubdirectory("fletch-window-replay-").FullName;
        try
        {
            string replay;
            var output = new StringWriter();
            using (var world = new World(new WorldOptions { DataDirectory = dir, Seed = 4, Console = TextWriter.Null }))
            {
                GameScenes.Register(world.Scenes);
                world.Settings.SetInt(SettingsKeys.ShowTut, 1);
                using var session = new ReplaySession(world, dir, Launcher.Version, "window");
                world.Scenes.LoadImmediately(GameScenes.Level);
                Assert.Equal(0, AutoplaySession.Run(world, headless: false, levels: 1, maxFrames: 2000, output, TextWriter.Null));
                session.Finish();
                replay = Assert.Single(session.Written);
                world.Shutdown();
            }
            var file = ReplayFile.Read(replay, Launcher.Version);
            Assert.Equal("window", file.Header.GetString(ReplayStart.ModeKey));
            // Real frame times: the steps vary from frame to frame.
            var source = new ReplayInputSource(file);
            var steps = new HashSet<float>();
            // Poll is the only call here that moves the source on, so each step is read before it.
            // The set drops repeats: a fixed step would leave a single entry.
            while (!source.Finished)
            {
                steps.Add(source.NextDeltaTime);
                source.Poll(new Engine.Input.InputFrame(), 0);
            }
            Assert.True(steps.Count > 10, $"{steps.Count} distinct frame times");

            var (code, line) = ReplayCommands.VerifyOne(replay, Launcher.Version);
            Assert.Equal(0, code);
            // The live run's summary must reappear at the end of the verifier's line, so a zero
            // code alone is not enough.
            Assert.EndsWith(output.ToString().Trim(), line);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
