/*
 * Drives the player of the range scene with simulated keys and mouse, and checks walking speed,
 * footstep sounds, climbing, pushing, the look clamp, the cursor lock, the arrow count and the
 * change to the physics bow. A test builds its own RangeRun, places the player with StandAt where
 * the spot matters, sets input on the runner and steps frames, then reads transforms, components
 * or the events kept by the silent audio backend. Thirty frames make one second, so frame counts
 * stand for times and distances.
 */
using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Input;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Xunit;

namespace Fletch.Game.Tests.Weaponkit;

public class LocomotionTests
{
    /// <summary>
    /// Height is dropped, so settling on the ground or riding over a bump does not count as speed
    /// or distance.
    /// </summary>
    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    // Horizontal speed once the smoothed keys have settled.
    static float SpeedWith(params Key[] keys)
    {
        using var range = new RangeRun();
        range.StandAt(new Vector3(-10f, 0f, -6f));
        foreach (var k in keys) range.Runner.Input.Hold(k);
        range.Runner.Step(20);
        var from = range.Player.Transform.Position;
        // Thirty frames are one second, so the distance covered is already the speed in metres per
        // second.
        range.Runner.Step(30);
        return Flat(range.Player.Transform.Position - from) / 1f;
    }

    /// <summary>
    /// At 4 m/s the accepted range is 3.8 to 4.08. Two keys added without normalising would give
    /// about 5.66 and fail.
    /// </summary>
    [Theory]
    [InlineData(4f, Key.W)]
    [InlineData(4f, Key.W, Key.D)]           // diagonal is no faster
    [InlineData(8f, Key.W, Key.LeftShift)]   // Left Shift runs
    [InlineData(4f, Key.S, Key.A)]
    public void Walking_and_running_go_at_their_speeds_in_any_direction(float expected, params Key[] keys) =>
        Assert.InRange(SpeedWith(keys), expected * 0.95f, expected * 1.02f);

    /// <summary>
    /// Lists the clips started since the last ClearEvents, so a test clears the events first to
    /// leave out sounds from placing the player.
    /// </summary>
    static AudioClip[] Played(RangeRun range) =>
        [.. ((SilentAudioBackend)range.World.Audio.Backend).Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip)];

    /// <summary>
    /// The cycle gains |v| plus the speed, scaled by 0.7 when running. Walking gives (4 + 4) / 4 =
    /// 2 per metre and running (8 + 0.7 * 8) / 8 = 1.7.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]  // walking: (|v| + speed) per metre = 2 of step cycle
    [InlineData(true, 1.7f)] // running: 1 + 0.7
    public void The_step_cycle_plays_a_footstep_every_interval_of_distance(bool run, float cyclePerMetre)
    {
        using var range = new RangeRun();
        range.StandAt(new Vector3(-10f, 0f, -6f));
        ((SilentAudioBackend)range.World.Audio.Backend).ClearEvents();
        // Shift goes down before A, so the whole measured distance is run and one cycle rate fits
        // it.
        if (run) range.Runner.Input.Hold(Key.LeftShift);
        range.Runner.Input.Hold(Key.A);
        var from = range.Player.Transform.Position;
        range.Runner.Step(90);
        float metres = Flat(range.Player.Transform.Position - from);
        int steps = Played(range).Count(c => SoundBank.FootstepsGrass.Contains(c));
        // The first step falls at once, then one per interval; the start of the walk is slower than the cycle's estimate.
        int expected = 1 + (int)(metres * cyclePerMetre / range.Controller.m_StepInterval);
        // Three seconds of walking cover nearly 12 m, or about 24 units of cycle, which are
        // divided by the step interval. One step fewer is accepted for the slow start.
        Assert.InRange(steps, expected - 1, expected);
        // The controller's count is not reset by ClearEvents, so equality also shows that no
        // footstep fell before the walk.
        Assert.Equal(steps, range.Controller.FootstepsPlayed);
    }

    [Fact]
    public void Footsteps_follow_the_ground_and_walking_off_the_stage_lands_with_a_thud()
    {
        using var range = new RangeRun();
        var audio = (SilentAudioBackend)range.World.Audio.Backend;
        range.StandAt(new Vector3(0f, 0.04f, 2f)); // the gravel path
        audio.ClearEvents();
        range.Runner.Input.Hold(Key.W);
        range.Runner.Step(40);
        // Released before the move to the stage, or the player would go on walking while being
        // placed there.
        range.Runner.Input.Release(Key.W);
        Assert.Contains(Played(range), c => SoundBank.FootstepsGravel.Contains(c));
        Assert.DoesNotContain(Played(range), c => SoundBank.FootstepsGrass.Contains(c));

        range.StandAt(new Vector3(-6f, 1f, 8f)); // on the stage, its west ledge 3 m away
        range.Runner.Step(5);
        // Drops the gravel steps and any sound from being placed, so the wood steps and the thud
        // below can only come from this walk.
        audio.ClearEvents();
        range.Runner.Input.Hold(Key.A);
        range.Runner.Step(25);
        Assert.Contains(Played(range), c => SoundBank.FootstepsWood.Contains(c));
        // The position is the capsule's centre, about 1.9 m up on the stage and 0.9 m on the
        // ground. Below 1 m the fall is all but over, so the thud must have played.
        Assert.True(range.Runner.StepUntil(() => range.Player.Transform.Position.Y < 1f, 60));
        Assert.Contains(SoundBank.LandingThud, Played(range));
    }

    /// <summary>
    /// A walks towards -X, up the steps. The centre starts 0.92 m up and stands near 1.9 m on the
    /// stage, so passing 1.8 m means the top was reached.
    /// </summary>
    [Fact]
    public void The_steps_up_to_the_stage_are_climbed()
    {
        using var range = new RangeRun();
        range.StandAt(new Vector3(-2.6f, 0f, 8f));
        range.Runner.Input.Hold(Key.A);
        range.Runner.Step(45);
        Assert.True(range.Player.Transform.Position.Y > 1.8f, $"stopped at {range.Player.Transform.Position}");
    }

    [Fact]
    public void Walking_into_a_crate_pushes_it()
    {
        using var range = new RangeRun();
        var crate = range.World.Find("Crate")!;
        var before = crate.Transform.Position;
        // 1.5 m to the +X side, because A walks towards -X and into the crate. The -0.3 brings the
        // foot down from the height of the crate's centre.
        range.StandAt(before + new Vector3(1.5f, -0.3f, 0f));
        range.Runner.Input.Hold(Key.A);
        range.Runner.Step(30);
        Assert.True(Vector3.Distance(before, crate.Transform.Position) > 0.1f);
    }

    [Fact]
    public void The_pitch_stays_within_the_clamp_however_far_the_mouse_goes()
    {
        using var range = new RangeRun();
        var eyes = range.World.Find("FirstPersonCharacter")!.Transform;
        foreach (float dy in new[] { 400f, -400f })
        {
            var p = new Vector2(640f, 360f);
            for (int i = 0; i < 30; i++)
            {
                p.Y += dy;
                range.Runner.Input.MoveTo(p);
                range.Runner.Step();
                // Euler angles read from 0 to 360, so looking down gives 0 to 90 and looking up
                // gives 360 down to 270. A pitch between 90 and 270 has broken the clamp.
                float pitch = eyes.LocalEulerAngles.X;
                Assert.True(pitch <= 90.01f || pitch >= 269.99f, $"pitch {pitch}");
            }
            float end = eyes.LocalEulerAngles.X;
            Assert.InRange(dy > 0 ? 360f - end : end, 89f, 90.01f); // at the clamp: up for mouse up, down for mouse down
        }
    }

    /// <summary>
    /// Half a turn about X has W = 0, so the tangent of its half angle, from which the clamp works,
    /// has no value and the previous rotation must come back.
    /// </summary>
    [Fact]
    public void A_target_at_half_a_turn_keeps_the_previous_one()
    {
        using var range = new RangeRun();
        var look = range.Player.GetComponent<Locomotion.Kestrel_MouseLook>()!;
        var previous = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        Assert.Equal(previous, look.ClampRotationAroundXAxis(new Quaternion(1f, 0f, 0f, 0f), previous));
        // 120° is cut to 90°. The result holds X = tan(45°) = 1 beside W = 1, so the angle is read
        // back as twice the arctangent of X.
        var clamped = look.ClampRotationAroundXAxis(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 120f * MathF.PI / 180f), previous);
        Assert.Equal(1f, clamped.W); // left unnormalised
        Assert.Equal(90f, 2f * MathF.Atan(clamped.X) * 180f / MathF.PI, 3);
    }

    [Fact]
    public void Escape_frees_the_cursor_and_the_next_primary_release_locks_it_again()
    {
        using var range = new RangeRun();
        range.Runner.Step();
        Assert.True(range.World.Input.CursorLocked);
        range.Tap(Key.Escape);
        // Tap lets go of the key only after its own frame, so this step is the first that sees
        // Escape up.
        range.Runner.Step();
        Assert.False(range.World.Input.CursorLocked);
        Assert.True(range.World.Input.CursorVisible);
        range.Runner.Step(5);
        Assert.False(range.World.Input.CursorLocked);
        range.Runner.Input.Press();
        range.Runner.Step();
        Assert.False(range.World.Input.CursorLocked); // a press alone does not
        range.Runner.Input.Lift();
        range.Runner.Step();
        Assert.True(range.World.Input.CursorLocked);
    }

    /// <summary>
    /// Starting from 2, the three presses leave 1, 0 and 0. The lift and the step after it make the
    /// next press a new one.
    /// </summary>
    [Fact]
    public void Each_primary_press_spends_one_arrow_and_a_press_on_an_empty_quiver_leaves_it_at_0()
    {
        using var range = new RangeRun();
        var quiver = range.Player.GetComponent<AmmoCnt>()!;
        quiver.arrowQuiver = 2;
        for (int i = 0; i < 3; i++)
        {
            range.Runner.Input.Press();
            range.Runner.Step();
            range.Runner.Input.Lift();
            range.Runner.Step();
        }
        Assert.Equal(0, quiver.arrowQuiver);
        Assert.False(AmmoCnt.canFire);
    }
}

public class BowStationTests
{
    [Fact]
    public void B_puts_the_walker_away_for_the_physics_bow_and_back()
    {
        using var range = new RangeRun();
        range.Runner.Step(5);
        var station = range.World.Objects.First(o => o.Name == "PhysicsBowRig"); // put away: a search by name finds only active objects
        var hud = range.World.Find("WalkerHud")!.GetComponent<Engine.UI.FadeGroup>()!;
        // Kept in a local because range.Player searches by name and would find nothing while the
        // walker is put away.
        var player = range.Player;
        Assert.False(station.ActiveSelf);
        Assert.Equal(1f, hud.Alpha);
        Assert.True(range.World.Input.CursorLocked);

        range.Tap(Key.B);
        range.Runner.Step();
        Assert.True(station.ActiveSelf && !player.ActiveSelf);
        Assert.Equal(0f, hud.Alpha);
        Assert.False(range.World.Input.CursorLocked); // the walker let go of the pointer
        Assert.Same(station.Transform.Find("PhysicsBowView")!.SceneObject.GetComponent<Engine.Rendering.Camera>(), Engine.Rendering.Camera.Main(range.World));

        range.Tap(Key.B);
        range.Runner.Step();
        Assert.True(player.ActiveSelf && !station.ActiveSelf);
        Assert.Equal(1f, hud.Alpha);
        Assert.Equal(0, range.World.Log.WarningCount);
    }
}
