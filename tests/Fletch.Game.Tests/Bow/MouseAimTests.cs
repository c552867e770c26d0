/*
 * Tests the mouse control scheme in the level scene: turning the view, shooting, and when the
 * pointer is locked. The scheme is a stored setting, written before the frames are stepped, and it
 * decides whether MouseAim or RotatePlayer is enabled. While play runs under it the pointer is
 * locked and hidden; a pause, the tutorial or the end of the level frees it. The tests move a
 * virtual pointer and read the resulting angles or lock state a few frames later.
 */
using System.Numerics;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Input;
using Fletch.Game.Bow;
using Fletch.Game.Hud;
using Xunit;

namespace Fletch.Game.Tests.Bow;

public class MouseAimTests
{
    // The level scene under the mouse scheme, past its loading cover, with the pointer locked.
    static GameRun MouseLevel(int savedLevel = 1)
    {
        var run = new GameRun(savedLevel: savedLevel);
        run.World.Settings.SetInt("ControlScheme", 1);
        run.World.Settings.SetFloat("SensativityTouch", 1.5f);
        run.Runner.Step(40);
        return run;
    }

    /// <summary>
    /// Brings an angle of 0 to 360 into the range -180 to 180, so looking up by 6 degrees, read as
    /// 354, compares as -6.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void A_mouse_move_turns_the_view_by_its_angle_in_one_frame_within_the_clamps()
    {
        using var run = MouseLevel();
        var body = run.World.Find("PlayerBody")!.Transform;
        var view = run.World.Find("FirstPersonCharacter")!.Transform;
        Assert.True(run.Runner.Input.CursorLocked);
        Assert.False(run.Runner.Input.CursorVisible);
        Assert.False(run.World.FindObjectOfType<RotatePlayer>()!.Enabled);

        // 100 px right and 40 px up: "Mouse X" 10 and "Mouse Y" 4, × 1° × sensitivity 1.5.
        run.Runner.Input.MoveTo(run.Runner.Input.Pointer + new Vector2(100f, 40f));
        run.Runner.Step();
        Assert.Equal(15f, Signed(body.EulerAngles.Y), 3);
        Assert.Equal(-6f, Signed(view.LocalEulerAngles.X), 3); // looking up
        run.Runner.Step(); // no motion, no drift
        Assert.Equal(15f, Signed(body.EulerAngles.Y), 3);

        // At 0.15 degrees per pixel this asks for 300 degrees each way, far past both clamps.
        run.Runner.Input.MoveTo(run.Runner.Input.Pointer + new Vector2(2000f, 2000f));
        run.Runner.Step();
        Assert.Equal((40f, -35f), (Signed(body.EulerAngles.Y), Signed(view.LocalEulerAngles.X)), new AngleComparer());
        // 100 px back is 15 degrees, so 40 becomes 25. If the excess beyond the clamp were stored,
        // the view would still stand at 40.
        run.Runner.Input.MoveTo(run.Runner.Input.Pointer - new Vector2(100f, 0f)); // back at once from the clamp
        run.Runner.Step();
        Assert.Equal(25f, Signed(body.EulerAngles.Y), 3);
    }

    [Fact]
    public void The_left_button_draws_and_looses_one_arrow_through_the_bow()
    {
        using var run = MouseLevel();
        var bow = run.World.Find("Bow")!.GetComponent<BowFire>()!;
        var input = run.Runner.Input;
        input.MoveTo(new Vector2(20f, 700f)); // where the virtual pointer sits does not matter: it reads the centre
        run.Runner.Step();
        Assert.Equal(new Vector2(640f, 360f), run.World.Input.PointerPosition);
        input.Press();
        // Waits for the draw to finish, for 90 frames at most, so a draw that never completes ends
        // in a failed assertion and not an endless loop.
        for (int i = 0; i < 90 && !bow.endedCockingArrow; i++) run.Runner.Step();
        Assert.True(bow.aiming);
        input.Lift();
        run.Runner.Step();
        Assert.Equal(1, run.Hub.shotsFired);
        Assert.Single(run.World.FindAllWithTag("arrow"));
    }

    [Fact]
    public void Pausing_frees_and_shows_the_pointer_and_continuing_locks_it_again()
    {
        using var run = MouseLevel();
        var input = run.Runner.Input;
        input.QueueKey(Key.Escape);
        run.Runner.Step(3); // the window hears a request on the frame after it is made
        Assert.True(UIManager.Instance!.isPaused);
        Assert.Equal((false, true), (input.CursorLocked, input.CursorVisible));
        input.MoveTo(input.Pointer + new Vector2(300f, 0f)); // no turning while paused
        run.Runner.Step();
        Assert.Equal(0f, Signed(run.World.Find("PlayerBody")!.Transform.EulerAngles.Y), 3);

        UIManager.Instance!.ContinueBtn();
        run.Runner.Step(2);
        Assert.Equal((true, false), (input.CursorLocked, input.CursorVisible));
    }

    [Fact]
    public void A_tutorial_and_the_end_of_the_level_free_the_pointer()
    {
        using var run = new GameRun(firstPlay: true);
        run.World.Settings.SetInt("ControlScheme", 1);
        // As many frames as MouseLevel runs to get past the loading cover, so it is the open
        // tutorial that keeps the pointer free here.
        run.Runner.Step(40);
        Assert.False(run.Runner.Input.CursorLocked);
        UIManager.Instance!.CloseHowToPlay();
        run.Runner.Step(2);
        Assert.True(run.Runner.Input.CursorLocked);
        run.Hub.CallGameOverEvent();
        run.Runner.Step(2);
        Assert.Equal((false, true), (run.Runner.Input.CursorLocked, run.Runner.Input.CursorVisible));
    }

    /// <summary>
    /// Nothing stored and 0 both give touch silently, and 1 gives the mouse. Numbers outside these,
    /// on either side, fall back to touch and log one warning.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 0)]
    [InlineData(7, false, 1)]
    [InlineData(-1, false, 1)]
    public void The_stored_scheme_is_read_with_touch_for_anything_unknown(int? stored, bool mouse, int warnings)
    {
        using var run = new GameRun();
        if (stored is { } value) run.World.Settings.SetInt("ControlScheme", value);
        int seen = 0;
        // Attached before the first step below, so that a warning logged while the stored scheme
        // is read is counted.
        run.World.Log.LineWritten += (level, _) => { if (level == LogLevel.Warning) seen++; };
        run.Runner.Step(3);
        Assert.Equal(mouse, run.World.FindObjectOfType<MouseAim>()!.Enabled);
        Assert.Equal(!mouse, run.World.FindObjectOfType<RotatePlayer>()!.Enabled);
        Assert.Equal(mouse, run.Runner.Input.CursorLocked);
        Assert.Equal(warnings, seen);
    }

    /// <summary>
    /// Compares two pairs of angles to within 0.001 degrees per item, as exact tuple equality would
    /// fail on float rounding.
    /// </summary>
    sealed class AngleComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;

        /// <summary>
        /// Pairs that count as equal can differ slightly in their bits, so only a constant hash is
        /// sure to agree for them.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
