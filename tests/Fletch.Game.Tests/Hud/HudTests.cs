/*
 * Plays levels frame by frame through a GameRun and checks what the HUD shows: points and bonus
 * texts, the stage label, pause and retry, the tutorial, the label layout and the frame-rate
 * overlays. Each test builds its own GameRun and steps it at least once before looking anything up
 * in the scene, then acts through simulated input or by calling UIManager directly.
 * UIManager.Instance and FrameRateOverlays.Visible are static and so not tied to one run, which is
 * why the overlay test sets Visible itself at both ends.
 */
using Fletch.Engine.Input;
using Fletch.Game.Bow;
using Fletch.Game.Hud;
using Xunit;

namespace Fletch.Game.Tests.Hud;

public class HudTests
{
    /// <summary>
    /// Each score is 200 for the hit plus the bonus named in the text: 200 + 200 = 400, 200 + 100 =
    /// 300, 200 + 50 = 250.
    /// </summary>
    [Theory]
    [InlineData(30, 400, "Speed Bonus 200")]   // 1.0 s
    [InlineData(42, 400, "Speed Bonus 200")]   // 1.4 s exactly (as summed in single precision it is just below or at)
    [InlineData(66, 300, "Speed Bonus 100")]   // sums to 2.1999993 s: still the middle tier
    [InlineData(90, 250, "Speed Bonus 50")]    // 3.0 s
    public void Each_hit_adds_points_by_the_draw_time(int drawFrames, int points, string text)
    {
        using var run = new GameRun();
        run.Runner.Step();
        // The time is summed frame by frame in single precision to keep the rounding such a sum
        // picks up; a division such as 66 / 30f could land on the other side of a tier's limit.
        float t = 0f;
        for (int i = 0; i < drawFrames; i++) t += 1f / 30f;
        run.World.Find("Bow")!.GetComponent<BowFire>()!.loosedDrawTime = t;
        run.Hit();
        Assert.Equal(points, run.Hub.score);
        Assert.Equal(points.ToString(), run.Label("Score"));
        Assert.Equal(text, run.Label("SpeedBonusText"));
        Assert.Equal(1f, run.Group("BonusText").Alpha);
    }

    [Fact]
    public void Two_hits_a_second_apart_hide_the_bonus_text_with_the_first_routine()
    {
        using var run = new GameRun();
        run.Runner.Step();
        run.Hit();
        run.Runner.StepSeconds(1f);
        run.Hit();
        // This is 1.55 s after the first hit but only 0.55 s after the second, so the text is
        // hidden by the routine the first hit started; the second hit does not extend it.
        run.Runner.StepSeconds(0.55f);
        Assert.Equal(0f, run.Group("BonusText").Alpha);
    }

    /// <summary>
    /// The saved level counts from 0 and the label from 1, so a saved 4 reads "Stage 5".
    /// </summary>
    [Theory]
    [InlineData(0, "Stage 1")]
    [InlineData(4, "Stage 5")]
    public void The_stage_label_shows_the_level_number(int saved, string expected)
    {
        using var run = new GameRun(savedLevel: saved);
        run.Runner.Step();
        Assert.Equal(expected, run.Label("LevelText"));
    }

    [Fact]
    public void Pause_then_retry_starts_the_level_with_time_running()
    {
        using var run = new GameRun();
        run.Runner.Step(30); // the loading cover has faded and lets the pointer through
        var hud = UIManager.Instance!;
        // Looked up before the pause and kept, because Find does not return an inactive object and
        // ActiveSelf is read below.
        var player = run.World.Find("Player")!;
        hud.PauseMenu();
        Assert.Equal(0f, run.World.Clock.TimeScale);
        Assert.False(player.ActiveSelf);
        Assert.Equal(1f, run.Group("PanelPauseMenu").Alpha);
        hud.RetryBtn();
        run.Runner.Step(3);
        // Retry builds the scene anew with another UIManager, so the objects held from before are
        // stale and the player is looked up again.
        Assert.NotSame(hud, UIManager.Instance);
        Assert.Equal(1f, run.World.Clock.TimeScale);
        Assert.True(run.World.Find("Player")!.ActiveSelf);
    }

    [Fact]
    public void The_pause_button_pauses_through_the_pointer_once_the_cover_has_faded()
    {
        using var run = new GameRun();
        run.Runner.Step(40);
        Assert.False(run.Group("LoadingPanel").BlocksInput);
        var pause = run.World.Find("PauseButton")!.GetComponent<Fletch.Engine.UI.UIRect>()!;
        // ScreenPosition is a corner of the rectangle, so half the size is added to reach its
        // middle.
        var centre = pause.ScreenPosition + pause.ScreenSize / 2f;
        // Moving, pressing and lifting get a frame each, so that the UI sees them one after the
        // other.
        run.Runner.Input.Pointer = centre;
        run.Runner.Step();
        run.Runner.Input.Press();
        run.Runner.Step();
        run.Runner.Input.Lift();
        run.Runner.Step();
        Assert.True(UIManager.Instance!.isPaused);
    }

    [Fact]
    public void The_tutorial_shows_on_a_first_play_and_closes_from_its_button()
    {
        using var run = new GameRun(firstPlay: true);
        run.Runner.Step();
        Assert.NotNull(run.World.Find("HowToPlayPanel"));
        // Calls the close action directly, with no pointer involved.
        UIManager.Instance!.CloseHowToPlay();
        Assert.Null(run.World.Find("HowToPlayPanel"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_HUD_labels_keep_clear_of_the_frame_rate_overlays(int width, int height)
    {
        // Saved level 12 gives "Stage 13", so the layout is checked with a two-digit number.
        using var run = new GameRun(savedLevel: 12);
        run.Runner.Input.SetScreen(width, height);
        run.Runner.Step(2);
        // The overlays' rectangles, in GUI pixels from the top-left: the draggable window where
        // it starts, and the frame-time line across the top 2 % of the screen.
        var window = run.Hub.GetComponent<HUDFPS>()!.startRect;
        // Integer arithmetic: 720 * 2 / 100 is 14 pixels and 600 * 2 / 100 is 12.
        var line = new Fletch.Engine.Gui.GuiRect(0f, 0f, width, height * 2 / 100);
        var panel = run.World.Find("Panel")!.Transform;
        foreach (var name in (string[])["LevelText", "ClockBox", "Clock", "ClockCaption", "ScoreBox", "Score", "ScoreCaption", "PauseButton",
            "SpeedBonusText", "AccuracyBonusText"])
        {
            var rect = panel.FindDeep(name)!.SceneObject.GetComponent<Fletch.Engine.UI.UIRect>()!;
            // UI rectangles are from the bottom-left; turn them over.
            var box = new Fletch.Engine.Gui.GuiRect(rect.ScreenPosition.X, height - rect.ScreenPosition.Y - rect.ScreenSize.Y, rect.ScreenSize.X, rect.ScreenSize.Y);
            Assert.False(Overlap(box, window), $"{name} {box} lies under the frame-rate window {window} at {width}×{height}");
            Assert.False(Overlap(box, line), $"{name} {box} lies under the frame-time line {line} at {width}×{height}");
            Assert.True(box.X >= 0f && box.XMax <= width && box.Y >= 0f && box.YMax <= height, $"{name} {box} leaves the screen");
        }
        Assert.Equal("Stage 13", run.Label("LevelText"));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: a line
    /// ending at y 14 and a box starting at 14 are clear of each other.
    /// </summary>
    static bool Overlap(Fletch.Engine.Gui.GuiRect a, Fletch.Engine.Gui.GuiRect b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_frame_rate_overlays_are_hidden_until_their_key_and_grade_their_colours()
    {
        using var run = new GameRun();
        FrameRateOverlays.Visible = false;
        // The overlays are hidden during these frames, and the rate is measured all the same.
        run.Runner.Step(20);
        var fps = run.Hub.GetComponent<HUDFPS>()!;
        Assert.Equal("30.0", fps.sFPS);
        Assert.Equal(Fletch.Engine.Rendering.Color.Green, fps.color);
        run.Runner.Input.Hold(FrameRateOverlays.ToggleKey);
        run.Runner.Step();
        Assert.True(FrameRateOverlays.Visible); // two overlays read the key: it still toggles once
        // The grades run green, red, yellow from fast to slow: 30 frames per second is green, 25
        // red and 8 yellow.
        run.Runner.FrameSeconds = 1f / 25f;
        run.Runner.StepSeconds(1.2f);
        Assert.Equal(Fletch.Engine.Rendering.Color.Red, fps.color);
        run.Runner.FrameSeconds = 1f / 8f;
        run.Runner.StepSeconds(1.2f);
        Assert.Equal(Fletch.Engine.Rendering.Color.Yellow, fps.color);
        // The number of decimals is held between 0 and 10: 15 shows ten of them, and -2 below
        // shows none and no point.
        fps.nbDecimal = 15;
        run.Runner.StepSeconds(1.1f);
        Assert.Equal(10, fps.sFPS.Split('.')[1].Length);
        fps.nbDecimal = -2;
        run.Runner.StepSeconds(1.1f);
        Assert.DoesNotContain(".", fps.sFPS);
        FrameRateOverlays.Visible = false;
    }

    [Fact]
    public void The_frame_time_display_converges_on_a_steady_frame_time()
    {
        using var run = new GameRun();
        run.Runner.FrameSeconds = 0.05f;
        // 200 frames of 0.05 s are 10 s, time for the displayed value to settle at 50.0 ms, which
        // is 1 / 0.05 = 20 fps.
        run.Runner.Step(200);
        Assert.Equal("50.0 ms (20 fps)", run.Hub.GetComponent<FPSDisplay>()!.Text());
    }
}
