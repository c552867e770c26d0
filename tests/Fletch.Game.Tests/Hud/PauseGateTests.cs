/*
 * Checks when the game can be paused: Esc works during play, while both Esc and the pause button
 * do nothing after a win or under the tutorial. It also checks that the tutorial holds the level's
 * time, and that game over is raised only after the HUD has added the last hit's points. Click and
 * PressEscape feed input to a GameRun and step the frames it needs. The tests that finish a level
 * lower targetsTotal before their first step, so that one or two hits are enough.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using Fletch.Game.Bow;
using Fletch.Game.Hud;
using Fletch.Game.Level;
using Xunit;

namespace Fletch.Game.Tests.Hud;

public class PauseGateTests
{
    /// <summary>
    /// The press goes to a place on the screen and not to the button itself, so whatever would stop
    /// a player's click stops this one too.
    /// </summary>
    static void Click(GameRun run, string name)
    {
        var rect = run.World.Find(name)!.GetComponent<UIRect>()!;
        run.Runner.Input.MoveTo(rect.ScreenPosition + rect.ScreenSize / 2f);
        run.Runner.Step();
        run.Runner.Input.Press();
        run.Runner.Step();
        run.Runner.Input.Lift();
        run.Runner.Step();
    }

    static void PressEscape(GameRun run)
    {
        run.Runner.Input.QueueKey(Key.Escape);
        run.Runner.Step(2);
    }

    [Fact]
    public void Esc_pauses_and_resumes_like_the_pause_control()
    {
        using var run = new GameRun();
        run.Runner.Step(40);
        PressEscape(run);
        Assert.True(UIManager.Instance!.isPaused);
        Assert.Equal((0f, 1f), (run.World.Clock.TimeScale, run.Group("PanelPauseMenu").Alpha));
        // Pausing deactivates the player, and Find passes over inactive objects; the second Esc
        // makes it findable again.
        Assert.Null(run.World.Find("Player"));
        PressEscape(run);
        Assert.False(UIManager.Instance!.isPaused);
        Assert.Equal((1f, 0f), (run.World.Clock.TimeScale, run.Group("PanelPauseMenu").Alpha));
        Assert.NotNull(run.World.Find("Player"));
    }

    [Fact]
    public void After_a_win_nothing_pauses_continue_keeps_the_rig_away_and_no_arrow_is_loosed()
    {
        using var run = new GameRun();
        var levels = run.OwnLevels();
        levels.levelToLoad[0].GetComponent<LevelObject>()!.targetsTotal = 1;
        run.Runner.Step(40);
        // Hit scores without loosing an arrow, so the shot is counted by hand; one hit from one
        // shot gives the 100% read at the end.
        run.Hub.shotsFired = 1;
        run.Hit(500);
        Assert.True(run.Hub.isGameOver);
        run.Runner.StepSeconds(0.3f);

        Assert.False(run.World.Find("PauseButton")!.GetComponent<Button>()!.IsInteractable);
        Click(run, "PauseButton");
        PressEscape(run);
        Assert.False(UIManager.Instance!.isPaused);
        Assert.Equal(1f, run.World.Clock.TimeScale);

        UIManager.Instance!.ContinueBtn(); // as from a pause menu: the results have put the rig away
        Assert.Null(run.World.Find("Player"));
        // Press, hold and lift is the gesture that draws and looses an arrow in play; here it must
        // leave no arrow and no further shot.
        run.Runner.Input.Press(new Vector2(640f, 230f));
        run.Runner.StepSeconds(1.5f);
        run.Runner.Input.Lift();
        run.Runner.Step();
        Assert.Empty(run.World.FindAllWithTag("arrow"));
        Assert.Equal(1, run.Hub.shotsFired);
        run.Runner.StepSeconds(1f);
        Assert.Equal("100%", run.Label("AccuracyDinamic"));
    }

    [Fact]
    public void A_tutorial_holds_the_clock_and_the_pause_until_it_is_closed()
    {
        using var run = new GameRun(firstPlay: true);
        run.Runner.Step(40); // the whole level waits under the tutorial, its loading cover too
        Assert.NotNull(run.World.Find("HowToPlayPanel"));
        Assert.Equal(1f, run.Group("LoadingPanel").Alpha);
        Assert.Equal(0f, run.World.Clock.TimeScale);
        Assert.Equal("1:59", run.Label("Clock"));

        // Both ways to pause are tried, and the click must not loose an arrow through the tutorial
        // either.
        PressEscape(run);
        Click(run, "PauseButton");
        Assert.False(UIManager.Instance!.isPaused);
        Assert.Equal(0f, run.World.Clock.TimeScale);
        Assert.Empty(run.World.FindAllWithTag("arrow"));

        Click(run, "CloseButton");
        Assert.Null(run.World.Find("HowToPlayPanel"));
        Assert.Equal(1f, run.World.Clock.TimeScale);
        Assert.Equal("1:59", run.Label("Clock"));
        var clock = run.World.Find("Clock")!.GetComponent<CountdownTimer>()!;
        Assert.Equal(1f, clock.Minutes);
        // The countdown starts at 1:59, and the tenth of a second allowed here covers the three
        // frames Click steps at 30 a second. The 40 frames under the tutorial would have taken 1.3
        // s had the clock been running.
        Assert.True(clock.Seconds > 58.9f, $"{clock.Seconds} s left on the first minute");
        run.Runner.Step(30); // then the cover lifts and the level plays as it would have without the tutorial
        Assert.False(run.Group("LoadingPanel").BlocksInput);
        Assert.True(run.World.Find("PauseButton")!.GetComponent<Button>()!.IsInteractable);
    }

    [Fact]
    public void On_the_last_hit_game_over_comes_after_the_HUD_has_added_its_points()
    {
        using var run = new GameRun();
        var levels = run.OwnLevels();
        levels.levelToLoad[0].GetComponent<LevelObject>()!.targetsTotal = 2;
        run.Runner.Step();
        run.World.Find("Bow")!.GetComponent<BowFire>()!.loosedDrawTime = 1f; // 400 a hit from the HUD
        (int Score, string Label)? atGameOver = null;
        // Records the score and its label at the moment the event is raised; reading them after
        // Hit returns would not show the order.
        run.Hub.GameOverEvent += () => atGameOver = (run.Hub.score, run.Label("Score"));
        run.Hit(500);
        Assert.Null(atGameOver);
        run.Hit(250);
        // 500 + 400 for the first hit and 250 + 400 for the second make 1550; an event raised
        // before the HUD's last addition would have recorded 1150.
        Assert.Equal((1550, "1550"), atGameOver);
    }
}
