/*
 * Drives the launcher's --verify and --replay options as a user would, checking exit codes and the
 * lines printed. PlayLevels first lets the bot record real replays in a temporary directory and
 * keeps its result lines in botLines for comparison. Edited then makes altered copies with a valid
 * checksum, so that a failure comes from playing the input again, or from the version, and not
 * from the seal. Verification reports its verdict on standard output, while a replay that cannot
 * be played reports on the error stream.
 */
using Fletch.Engine.Input;
using Fletch.Engine.Replay;
using Fletch.Replay;

namespace Fletch.Game.Tests.Replay;

public class ReplayCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("fletch-verify-").FullName;
    /// <summary>
    /// Filled by PlayLevels, so it is empty until a test has called that.
    /// </summary>
    string[] botLines = [];

    public void Dispose() => Directory.Delete(dir, true);

    static (int Code, string[] Output, string[] Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Launcher.Run(args, output, errors);
        // Trimming removes the carriage return that Windows line ends leave behind, and dropping
        // empty entries removes the piece after the last newline, so the array length is the
        // number of lines printed.
        static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, Lines(output), Lines(errors));
    }

    string[] PlayLevels(int levels)
    {
        // The fixed seed makes the bot's play the same on every run of the tests.
        var bot = Run("--headless", "--autoplay", "--levels", levels.ToString(), "--seed", "1", "--data-dir", dir);
        Assert.Equal(0, bot.Code);
        botLines = bot.Output;
        // Sorting puts the files in level order, so replays[i] belongs to botLines[i].
        return [.. Directory.GetFiles(Path.Combine(dir, ReplayLibrary.FolderName), "*.replay").Order()];
    }

    [Fact]
    public void The_bots_replays_verify_one_line_each_and_play_back_to_the_bots_own_lines()
    {
        var replays = PlayLevels(3);
        Assert.Equal(3, replays.Length);
        var verify = Run(["--verify", .. replays]);
        Assert.Equal(0, verify.Code);
        Assert.Equal(3, verify.Output.Length);
        for (int i = 0; i < 3; i++)
        {
            Assert.StartsWith($"verified: {Path.GetFileName(replays[i])}: ", verify.Output[i]);
            // The verdict line ends with the bot's own result line, which ties the outcome of the
            // second play to what was printed during the first.
            Assert.EndsWith(botLines[i], verify.Output[i]);
            var played = Run("--headless", "--replay", replays[i]);
            Assert.Equal((0, botLines[i]), (played.Code, Assert.Single(played.Output)));
        }
        // Results are kept beside the replays for the leaderboard's marks.
        Assert.Equal(3, ReplayProofs.ReadCache(Path.GetDirectoryName(replays[0])!).Count(r => r.Value));
    }

    // Writes a copy of a replay with its header, frames or outcome changed, sealed with a valid checksum.
    static string Edited(string path, Action<ReplayEntries>? header = null, Action<int, InputFrame>? frame = null, Action<ReplayEntries>? outcome = null)
    {
        var file = ReplayFile.Read(path, null);
        // Going through bytes gives a separate copy, so the edits leave file.Header as it was; the
        // input state below is still taken from the unedited header.
        var h = ReplayEntries.ReadFromBytes(file.Header.ToBytes());
        header?.Invoke(h);
        var o = ReplayEntries.ReadFromBytes(file.Outcome.ToBytes());
        outcome?.Invoke(o);
        var source = new ReplayInputSource(file, ReplayStart.From(file.Header).InputBefore);
        var recorder = new ReplayRecorder();
        // The recorder must begin from the same earlier input state as the source, or the first
        // frame would be recorded against a different starting point.
        recorder.Begin(ReplayStart.From(file.Header).InputBefore);
        var polled = new InputFrame();
        for (int i = 0; !source.Finished; i++)
        {
            // The frame time is read before polling, because Poll is what moves the source on to
            // the next frame.
            float dt = source.NextDeltaTime;
            source.Poll(polled, 0);
            // The edit has to come between polling and recording: it changes the polled frame in
            // place, and the recorder then takes the changed values.
            frame?.Invoke(i, polled);
            recorder.Record(dt, polled);
        }
        // The copy goes one level up, out of the replay folder, so it is not listed among the
        // bot's replays, yet Dispose still deletes it.
        var edited = Path.Combine(Path.GetDirectoryName(path)!, "..", "edited-" + Path.GetFileName(path));
        new ReplayFile(h, recorder.Frames.ToArray(), recorder.FrameCount, o).Write(edited);
        return edited;
    }

    [Fact]
    public void An_edited_outcome_fails_while_edited_input_that_gives_the_same_outcome_still_verifies()
    {
        var replay = PlayLevels(1)[0];
        // The frames are unchanged, so playing them gives the real score, which then disagrees
        // with the 901 claimed in the file.
        var score = Run("--verify", Edited(replay, outcome: o => o.Set("outcome.score", 901)));
        Assert.Equal(ReplayExitCodes.NotVerified, score.Code);
        Assert.Contains("not verified", Assert.Single(score.Output));
        Assert.Contains("score 901", score.Output[0]);
        var saved = Run("--verify", Edited(replay, outcome: o => o.Set("outcome.save.TotalScore", 1)));
        Assert.Equal(ReplayExitCodes.NotVerified, saved.Code);

        // The level never reads the wheel: turning it changes the input, not the outcome.
        var wheel = Run("--verify", Edited(replay, frame: (i, f) => f.Scroll = i == 40 ? 3f : 0f));
        Assert.Equal(0, wheel.Code);
        Assert.StartsWith("verified", Assert.Single(wheel.Output));
        // Input that changes the play shows up: the draws after the first second never happen.
        var held = Run("--verify", Edited(replay, frame: (i, f) => f.SetButton(0, f.IsButtonHeld(0) && i < 30)));
        // The button is forced up from frame 30 on, while the first 30 frames keep what the bot
        // did.
        Assert.Equal(ReplayExitCodes.NotVerified, held.Code);
        // The input runs out with the level still going, so playback ends unfinished where the
        // file claims a win.
        Assert.Contains("result won against unfinished", Assert.Single(held.Output));
    }

    [Theory]
    [InlineData("missing", ReplayExitCodes.Unreadable, "cannot read")]
    [InlineData("a byte changed", ReplayExitCodes.Checksum, "checksum fails")]
    [InlineData("cut short", ReplayExitCodes.Damaged, "cut short")]
    [InlineData("not a replay", ReplayExitCodes.Damaged, "damaged")]
    [InlineData("another version", ReplayExitCodes.OtherVersion, "another version")]
    public void A_file_that_cannot_be_played_gives_one_line_and_its_own_exit_code(string fault, int expectedCode, string expectedText)
    {
        var replay = PlayLevels(1)[0];
        var bytes = File.ReadAllBytes(replay);
        var path = Path.Combine(dir, "faulty.replay");
        switch (fault)
        {
            case "missing": path = Path.Combine(dir, "absent.replay"); break;
            // Flipping the lowest bit of the middle byte keeps the length intact, so the fault is
            // told apart from a file that was cut short.
            case "a byte changed": bytes[bytes.Length / 2] ^= 1; File.WriteAllBytes(path, bytes); break;
            case "cut short": File.WriteAllBytes(path, bytes[..(bytes.Length - 40)]); break;
            case "not a replay": File.WriteAllText(path, "{\"frames\": []}"); break;
            // Edited seals the copy again, which leaves the version as the only thing wrong with
            // it.
            case "another version": path = Edited(replay, header: h => h.Set(ReplayFile.VersionKey, "0.0.1")); break;
        }
        var verify = Run("--verify", path);
        Assert.Equal(expectedCode, verify.Code);
        Assert.Contains(expectedText, Assert.Single(verify.Output));
        var play = Run("--headless", "--replay", path);
        Assert.Equal(expectedCode, play.Code);
        // Playback keeps standard output for result lines, so the same fault that --verify prints
        // there must appear as a single error line here.
        Assert.Empty(play.Output);
        Assert.Contains(expectedText, Assert.Single(play.Errors));
    }

    [Theory]
    [InlineData("--replay needs a replay file", "--replay")]
    [InlineData("--verify needs one or more replay files", "--verify")]
    [InlineData("--speed needs 0.5, 1, 2 or 4", "--replay", "x.replay", "--speed", "3")]
    [InlineData("--speed goes with --replay", "--speed", "2")]
    [InlineData("--replay and --verify go separately", "--replay", "a", "--verify", "b")]
    [InlineData("the file says what is played", "--replay", "a", "--autoplay")]
    public void A_bad_replay_command_line_exits_2(string expected, params string[] args)
    {
        // The files named in these cases do not exist, so the expected message shows that the
        // arguments were judged and not the files.
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Contains(expected, Assert.Single(errors));
    }
}
