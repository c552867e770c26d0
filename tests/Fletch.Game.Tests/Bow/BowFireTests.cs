/*
 * Tests the touch bow's draw, release and lock, mostly through ShotRun's Press, Step, Release and
 * FullDraw. A press starts fireTimer, and a release looses an arrow only if the draw has settled
 * and the lock from the last shot is over; otherwise it cancels. A shot freezes the timer, keeps
 * its value in loosedDrawTime for grading the hit, and holds fired true for the 2 s lock. Frames
 * are a thirtieth of a second, which is how the step counts turn into times.
 */
using Fletch.Engine.Audio;
using Fletch.Engine.UI;
using Fletch.Game.Hud;
using Fletch.Game.Content;

namespace Fletch.Game.Tests.Bow;

public class BowFireTests
{
    [Fact]
    public void A_quick_clean_draw_settles_in_under_a_second_and_looses_one_arrow_for_the_top_speed_tier()
    {
        using var shot = new ShotRun();
        // FullDraw returns the frames it held the press: 20 to 27 of them are 0.67 to 0.9 s.
        int held = shot.FullDraw();
        Assert.InRange(held, 20, 27); // "Aimed Idle" at 0.3 about 0.8 s after the press
        Assert.Equal(1, shot.Run.Hub.shotsFired);
        Assert.Equal(1, shot.ArrowsInFlight);
        Assert.True(shot.Bow.fired);
        Assert.False(shot.World.Find("NockedArrow") is not null);
        Assert.InRange(shot.Bow.loosedDrawTime, 0.7f, 0.95f);
        // The bonus label is read only after the hit is reported, since the hit is what gets
        // graded.
        shot.Run.Hit();
        Assert.Equal("Speed Bonus 200", shot.Run.Label("SpeedBonusText"));
    }

    [Fact]
    public void An_early_release_cancels_the_draw_and_the_timer_runs_on()
    {
        using var shot = new ShotRun();
        shot.Press();
        Assert.NotNull(shot.World.Find("NockedArrow"));
        Assert.Contains(shot.Audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == ArcherySounds.Draw);
        shot.Step(10);
        shot.Release();
        Assert.Equal(0, shot.Run.Hub.shotsFired);
        Assert.Equal(0, shot.ArrowsInFlight);
        Assert.Null(shot.World.Find("NockedArrow"));
        Assert.Equal(0, shot.Audio.PlayingCount);
        float afterRelease = shot.Bow.fireTimer;
        // Fifteen frames are 0.5 s, so asking for a gain of more than 0.4 s shows the timer
        // running with a little slack.
        shot.Step(15);
        Assert.True(shot.Bow.fireTimer > afterRelease + 0.4f);
        shot.Press();
        Assert.Equal(0f, shot.Bow.fireTimer, 3); // the next press starts it again
    }

    [Fact]
    public void Two_quick_full_draws_within_the_lock_loose_one_arrow()
    {
        using var shot = new ShotRun();
        shot.FullDraw();
        shot.FullDraw(); // about 0.9 s later: the release falls in the 2 s lock and cancels
        Assert.Equal(1, shot.Run.Hub.shotsFired);
        // Forty frames are 1.3 s. With the 0.8 s or so of the second draw that passes the 2 s
        // lock, so the third draw can loose.
        shot.Step(40);
        shot.FullDraw();
        Assert.Equal(2, shot.Run.Hub.shotsFired);
    }

    [Fact]
    public void The_timer_freezes_at_the_shot_and_the_hit_is_graded_by_the_shot_loosed_not_a_later_press()
    {
        using var shot = new ShotRun();
        shot.Press();
        shot.Step(59); // a slow draw of about 2 s: the middle speed tier
        shot.Release();
        float drawn = shot.Bow.fireTimer;
        Assert.InRange(drawn, 1.9f, 2.1f);
        shot.Step(5);
        Assert.Equal(drawn, shot.Bow.fireTimer);

        // The next press comes while that arrow still flies and starts the timer again.
        shot.Press();
        shot.Step(2);
        Assert.True(shot.Bow.fireTimer < 0.2f);
        int before = shot.Run.Hub.score;
        shot.Run.Hit(); // the first arrow's hit is reported now
        // A hit is worth 200 and the middle tier adds 100. Graded by the restarted timer, now
        // under 0.2 s, it would have earned the top tier's 200 instead.
        Assert.Equal(before + 300, shot.Run.Hub.score);
        Assert.Equal("Speed Bonus 100", shot.Run.Label("SpeedBonusText"));
        Assert.Equal(drawn, shot.Bow.loosedDrawTime);
    }

    [Fact]
    public void The_view_zooms_in_while_drawing_and_out_after_but_not_while_the_shot_camera_shows()
    {
        using var shot = new ShotRun();
        shot.Press();
        shot.Step(30);
        Assert.InRange(shot.View.FieldOfView, 38f, 50f);
        shot.Release();
        shot.Step(30);
        Assert.InRange(shot.View.FieldOfView, 59f, 60f);

        // An arbitrary value between the drawn and the resting view: if the zoom still ran, twenty
        // frames of drawing would move it.
        shot.View.FieldOfView = 47f;
        shot.TargetCam.Enabled = true;
        shot.Press();
        shot.Step(20);
        Assert.Equal(47f, shot.View.FieldOfView);
    }

    [Fact]
    public void With_time_stopped_the_zoom_and_the_timer_stand_still()
    {
        using var shot = new ShotRun();
        shot.Press();
        shot.Step(5);
        // Frames still run at time scale 0, so a zoom or timer that advanced by a fixed amount per
        // frame would show up here.
        shot.World.Clock.TimeScale = 0f;
        float fov = shot.View.FieldOfView, timer = shot.Bow.fireTimer;
        shot.Step(20);
        Assert.Equal(fov, shot.View.FieldOfView);
        Assert.Equal(timer, shot.Bow.fireTimer);
    }

    [Fact]
    public void A_press_on_the_pause_button_pauses_and_never_draws_the_bow()
    {
        using var shot = new ShotRun();
        var pause = shot.World.Find("PauseButton")!.GetComponent<UIRect>()!;
        // Half the size added to the position aims at the middle of the button.
        shot.Press(pause.ScreenPosition + pause.ScreenSize / 2f);
        Assert.False(shot.Bow.aiming);
        Assert.Null(shot.World.Find("NockedArrow"));
        shot.Release();
        Assert.True(UIManager.Instance!.isPaused);
        Assert.Equal(0, shot.Run.Hub.shotsFired);
    }

    [Fact]
    public void A_pause_within_the_lock_delays_the_unlock_and_the_next_shot_still_looses()
    {
        using var shot = new ShotRun();
        shot.FullDraw();
        // Uses up 0.5 s of the 2 s lock, leaving 1.5 s. The four seconds paused would outlast that
        // if the lock ran on real time, and the 50 frames (1.67 s) after continuing are just
        // enough to end it.
        shot.Step(15);
        var hud = UIManager.Instance!;
        hud.PauseMenu();
        shot.Step(120); // four seconds of real time while paused
        hud.ContinueBtn();
        shot.Step();
        Assert.True(shot.Bow.fired); // the lock's remaining time waited with the paused rig
        shot.Step(50);
        Assert.False(shot.Bow.fired);
        shot.FullDraw();
        Assert.Equal(2, shot.Run.Hub.shotsFired);
    }

    [Fact]
    public void The_crosshair_dims_after_a_shot_fills_back_over_the_lock_and_is_bright_when_the_bow_is_ready()
    {
        using var shot = new ShotRun();
        var lockView = shot.World.Find("Crosshair")!.GetComponent<ShotLockIndicator>()!;
        var ring = lockView.ring!;
        var fill = lockView.fill!;
        float bright = ring.Color.A;
        Assert.False(fill.Enabled);
        shot.FullDraw();
        Assert.True(shot.Bow.fired);
        Assert.True(ring.Color.A < bright * 0.5f);
        Assert.True(fill.Enabled);
        float early = fill.GetComponent<UIRect>()!.Size.X;
        // One second is half of the 2 s lock, hence a progress near 0.5; the further 1.1 s below
        // goes past its end.
        shot.Run.Runner.StepSeconds(1f);
        Assert.InRange(lockView.Progress, 0.45f, 0.6f);
        Assert.True(fill.GetComponent<UIRect>()!.Size.X > early);
        shot.Run.Runner.StepSeconds(1.1f);
        Assert.False(shot.Bow.fired);
        Assert.Equal(bright, ring.Color.A);
        Assert.False(fill.Enabled);
    }
}
