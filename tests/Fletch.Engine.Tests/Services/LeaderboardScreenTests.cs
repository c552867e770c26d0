/*
 * Drives the leaderboard screen as a player would, through service requests, pointer clicks and
 * keys, and checks what it shows and when it closes. Fixture builds a scene with a button behind
 * the screen, then starts the services on a clock that the tests control. Report stores dated
 * scores, ShowLeaderboard asks for the screen, and Row reads back the label texts. The screen
 * fills its rows when it is asked for, so scores and marks must be set before that call.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Services;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.Services;

public class LeaderboardScreenTests
{
    static readonly DateTimeOffset Monday = new(2025, 3, 3, 18, 0, 0, TimeSpan.Zero);

    // A scene with the screen over a button that counts presses, and services started as a menu would.
    sealed class Fixture : IDisposable
    {
        public readonly SceneRunner Runner;
        public LeaderboardScreen Screen = null!;
        public readonly GameServices Games;
        public int BehindPresses;
        /// <summary>
        /// The services read this field through a lambda, so a change in Report takes effect at the
        /// next score.
        /// </summary>
        DateTimeOffset now = Monday;

        public Fixture(string defaultBoard = "high score")
        {
            Runner = new SceneRunner(world =>
            {
                var menu = world.CreateObject("Menu");
                UIFactory.AddCanvas(menu);
                UIFactory.Button(menu, "Behind", "Behind", new Vector2(0.5f, 0.5f), new Vector2(300f, 60f)).OnClick.AddListener(() => BehindPresses++);
                Screen = LeaderboardScreen.Build(world, defaultBoard);
            });
            // The clock is set before the services start, and the services before their sign-in.
            // The step at the end runs one frame so that the scene is live before a test touches
            // it.
            var services = MobileServices.For(Runner.World);
            services.Now = () => now;
            services.Initialize();
            Games = services.GameServices;
            Games.Initialize();
            Runner.Step();
        }

        public void Report(long score, int daysLater, string board = "high score")
        {
            now = Monday.AddDays(daysLater);
            Games.ReportScore(score, board);
        }

        /// <summary>
        /// The four texts are rank, player, score and date; a row without an entry gives four empty
        /// strings.
        /// </summary>
        public string[] Row(int index) => [.. Screen.Rows[index].Select(l => l.Text)];

        /// <summary>
        /// Move, press and lift each get a frame of their own, so the UI sees the pointer arrive,
        /// go down and come up in turn.
        /// </summary>
        public void ClickAt(Vector2 at)
        {
            Runner.Input.MoveTo(at);
            Runner.Step();
            Runner.Input.Press();
            Runner.Step();
            Runner.Input.Lift();
            Runner.Step();
        }

        public Vector2 Centre(Component c)
        {
            var rect = c.GetComponent<UIRect>()!;
            // ScreenPosition is a corner of the rectangle, so half the size is added to reach its
            // middle.
            return rect.ScreenPosition + rect.ScreenSize / 2f;
        }

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void Asking_for_all_leaderboards_opens_the_default_board_with_its_ten_best_and_their_dates()
    {
        using var f = new Fixture();
        // Scores run from 1,000 to 12,000, each dated as many days after Monday as its thousands.
        // The best ten end at 3,000, so the two lowest drop out.
        for (int i = 1; i <= 12; i++) f.Report(i * 1000, daysLater: i);
        // This score goes to another board and must not appear among the rows.
        f.Report(99, 0, board: "other");
        Assert.False(f.Screen.IsOpen);
        Assert.True(f.Games.ShowLeaderboard());
        Assert.True(f.Screen.IsOpen);
        Assert.Equal("high score", f.Screen.Board);
        Assert.Equal(["1", Environment.UserName, "12,000", "2025-03-15"], f.Row(0));
        Assert.Equal(["10", Environment.UserName, "3,000", "2025-03-06"], f.Row(9));
        Assert.Equal(10, f.Screen.Entries.Count);
        Assert.Equal("", f.Screen.EmptyLabel!.Text);
        Assert.Equal("HIGH SCORE", f.Screen.BoardLabel!.Text);
    }

    [Fact]
    public void Each_opening_reads_the_scores_afresh_and_clears_rows_no_longer_filled()
    {
        using var f = new Fixture();
        f.Games.ShowLeaderboard();
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(["", "", "", ""], f.Row(i)));
        Assert.NotEqual("", f.Screen.EmptyLabel!.Text);
        // The message stands alone in the middle of the rows' area: no stripe is drawn under it.
        Assert.All(f.Screen.Stripes, s => Assert.False(s is { Enabled: true }));
        var empty = f.Screen.EmptyLabel.GetComponent<UIRect>()!;
        float middle = empty.ScreenPosition.Y + empty.ScreenSize.Y / 2f;
        var first = f.Screen.Rows[0][0].Transform.Parent!.SceneObject.GetComponent<UIRect>()!;
        var last = f.Screen.Rows[9][0].Transform.Parent!.SceneObject.GetComponent<UIRect>()!;
        // With rows of equal height, the mean of the first row's Y plus height and the last row's
        // Y is the middle of the area, whichever way Y runs.
        Assert.Equal((first.ScreenPosition.Y + first.ScreenSize.Y + last.ScreenPosition.Y) / 2f, middle, 1);
        f.Screen.Close();

        f.Report(500, 1);
        f.Report(700, 2);
        f.Games.ShowLeaderboard();
        Assert.Equal(["1", Environment.UserName, "700", "2025-03-05"], f.Row(0));
        Assert.Equal("500", f.Row(1)[2]);
        Assert.Equal("", f.Row(2)[2]);
        Assert.Equal("", f.Screen.EmptyLabel.Text);
        Assert.True(f.Screen.Stripes[0]!.Enabled);   // a filled row keeps its stripe
        Assert.False(f.Screen.Stripes[2]!.Enabled);  // an empty one shows none

        // Asking for another board while the screen is open switches it at once, and the 700 of
        // the first board must leave row 0.
        f.Games.ShowLeaderboard("empty board");
        Assert.Equal("empty board", f.Screen.Board);
        Assert.Equal("", f.Row(0)[2]);
    }

    [Fact]
    public void Without_a_default_board_all_leaderboards_shows_the_first_board_by_name()
    {
        using var f = new Fixture(defaultBoard: "");
        // The board that comes later by name gets its score first, so the order of reporting
        // cannot explain the result.
        f.Report(10, 0, board: "weekly");
        f.Report(20, 0, board: "best run");
        f.Games.ShowLeaderboard();
        Assert.Equal("best run", f.Screen.Board);
    }

    [Fact]
    public void The_open_screen_fades_in_takes_the_pointer_from_what_is_behind_and_closes_from_its_back_control()
    {
        using var f = new Fixture();
        var behind = f.Runner.World.Find("Behind")!.GetComponent<Button>()!;
        f.ClickAt(f.Centre(behind));
        Assert.Equal(1, f.BehindPresses);

        int closes = 0;
        f.Screen.BackButton!.OnClick.AddListener(() => closes++);
        f.Games.ShowLeaderboard();
        // No frame has run since the request, so the fade is still at its start. It is under way
        // after three frames and complete after eight.
        Assert.Equal(0f, f.Screen.Group!.Alpha);
        f.Runner.Step(3);
        Assert.InRange(f.Screen.Group.Alpha, 0.01f, 0.99f);
        f.Runner.Step(5);
        Assert.Equal(1f, f.Screen.Group.Alpha);
        f.ClickAt(f.Centre(behind)); // lands on the dimmer
        // The count stays at 1, since the press no longer reaches the button behind.
        Assert.Equal(1, f.BehindPresses);

        f.ClickAt(f.Centre(f.Screen.BackButton));
        Assert.False(f.Screen.IsOpen);
        Assert.Equal(0f, f.Screen.Group.Alpha);
        Assert.Equal(1, closes);
        // Once closed, the screen must let presses through again even though its objects still
        // exist.
        f.ClickAt(f.Centre(behind));
        Assert.Equal(2, f.BehindPresses);
    }

    [Fact]
    public void Escape_closes_the_screen_as_its_back_control_does()
    {
        using var f = new Fixture();
        int closes = 0;
        f.Screen.BackButton!.OnClick.AddListener(() => closes++);
        // QueueKey returns the number of frames to run, so the step covers the whole key press.
        f.Runner.Step(f.Runner.Input.QueueKey(Key.Escape));
        Assert.Equal(0, closes); // closed screens ignore the key
        f.Games.ShowLeaderboard();
        f.Runner.Step(f.Runner.Input.QueueKey(Key.Escape));
        Assert.False(f.Screen.IsOpen);
        // The listener sits on the back button, so the key has to raise that button's click and
        // not just hide the screen.
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_disabled_screen_does_not_answer_requests()
    {
        using var f = new Fixture();
        f.Screen.Enabled = false;
        // The request still reports success: its result does not tell whether a screen opened.
        Assert.True(f.Games.ShowLeaderboard());
        Assert.False(f.Screen.IsOpen);
        f.Screen.Enabled = true;
        f.Games.ShowLeaderboard();
        Assert.True(f.Screen.IsOpen);
    }

    [Fact]
    public void Each_row_shows_the_mark_the_services_give_its_entry_and_a_failing_mark_shows_nothing()
    {
        using var f = new Fixture();
        // The proof is fetched when a score is reported, so clearing the source before the second
        // report leaves that entry without one.
        f.Games.ProofSource = () => new ScoreProof("run-a", ["run-a-level01-1.replay"]);
        f.Report(900, 1);
        f.Games.ProofSource = null;
        f.Report(800, 2);
        f.Games.EntryMark = e => e.Proof is { Run: "run-a", Replays: ["run-a-level01-1.replay"] } ? "VERIFIED" : "";
        f.Games.ShowLeaderboard();
        // The first row has a matching proof, the second has none, and the third has no entry at
        // all.
        Assert.Equal(["VERIFIED", "", ""], f.Screen.Marks.Take(3).Select(m => m.Text));
        f.Screen.Close();

        f.Games.EntryMark = _ => throw new InvalidOperationException("broken");
        f.Games.ShowLeaderboard();
        // The exception costs only the mark; the row's score still appears.
        Assert.Equal("", f.Screen.Marks[0].Text);
        Assert.Equal("900", f.Row(0)[2]);
    }

    [Fact]
    public void An_assisted_score_is_kept_with_its_mark_across_a_reload_and_shown_under_its_proof()
    {
        using var f = new Fixture();
        f.Games.ReportScore(900, "high score", assisted: true);
        f.Games.ReportScore(800, "high score");
        f.Games.ReportScore(700, "high score", assisted: true);
        f.Games.EntryMark = e => e.Score == 900 ? "VERIFIED" : "";
        f.Games.ShowLeaderboard();
        // The proof's mark comes first and ASSISTED on a line below it. With no proof mark,
        // ASSISTED stands alone without a leading line break.
        Assert.Equal(["VERIFIED\nASSISTED", "", "ASSISTED"], f.Screen.Marks.Take(3).Select(m => m.Text));

        // The first runner is still open here, so the scores must have reached the disk when they
        // were reported and not at shutdown.
        using var next = new SceneRunner(dataDirectory: f.Runner.DataDirectory); // the next launch reads the file
        var services = MobileServices.For(next.World);
        services.Initialize();
        Assert.Equal([true, false, true], services.GameServices.GetScores("high score").Select(e => e.Assisted));
    }
}
