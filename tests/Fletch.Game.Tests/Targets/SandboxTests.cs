/*
 * Plays the sandbox exhibit by exhibit: most tests make a SandboxRun, shoot at a named part, step
 * some frames and read what the exhibit, the arrow and the hub show. Arrows cover 2 m a frame, so
 * the usual 8 m shot strikes after about 4 frames, and short waits of 6 or 8 frames leave time for
 * the reaction. Exhibits that only react must leave the score and the target count at zero,
 * whereas the boards on moving props must score by their rings. Expected positions and times are
 * worked out from the templates' own constants, so retuning a prop moves the expectation with it.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Props;
using Fletch.Game.Scenes;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Targets;

// One scripted arrow at each exhibit of the sandbox, and what each should do.
public class SandboxTests
{
    /// <summary>
    /// Used after shots at exhibits that react without scoring. Both totals start at 0 in a fresh
    /// run, so any change comes from the shot.
    /// </summary>
    static void AssertNothingCounted(SandboxRun s)
    {
        Assert.Equal(0, s.Hub.score);
        Assert.Equal(0, s.Hub.targetsTotalDestroyed);
    }

    [Fact]
    public void The_sandbox_is_build_index_3_named_sandbox_and_starts_clean()
    {
        using var s = new SandboxRun();
        Assert.Equal(GameScenes.Sandbox, s.World.Scenes.ActiveScene!.BuildIndex);
        Assert.Equal("sandbox", s.World.Scenes.ActiveScene!.Name);
        // Thirty seconds with no arrow give timed and looping props the chance to log an error or
        // to end the game.
        s.Runner.StepSeconds(30f);
        Assert.Equal(0, s.World.Log.ErrorCount);
        Assert.Equal(0, s.World.Log.WarningCount);
        Assert.False(s.Hub.isGameOver); // no countdown ends the sandbox
        foreach (var name in new[] { "Paper Target", "Camera Gate", "Gong", "Logging Bale", "Drawbridge", "Chest", "Spinning Sign", "Target Wheel",
                     "Windmill", "Cart on Rails", "Hanging Lantern", "Sliding Board", "Pop-up Board", "Turning Board", "Swinging Board" })
            Assert.NotNull(s.World.Find(name));
        Assert.NotNull(s.World.Find("PlayerBody"));
        Assert.NotNull(s.World.Find("Panel"));
        Assert.NotEmpty(s.World.FindObjectsOfType<IsRock>()); // the range's rocks are marked
    }

    [Fact]
    public void Each_row_stands_further_out_and_higher_with_the_pop_up_board_at_its_fixed_x()
    {
        using var s = new SandboxRun();
        // Rows are listed from near to far, and names within a row from left to right. The row's
        // index alone gives its place: row 2 stands two spacings beyond the first and two rises
        // up, and row 0 stands at height 0. A new exhibit must be added here in its place, or the
        // caption count below no longer agrees.
        string[][] rows =
        [
            ["Paper Target", "Camera Gate", "Gong", "Logging Bale"], ["Drawbridge", "Chest"], ["Spinning Sign", "Target Wheel", "Windmill"],
            ["Cart on Rails", "Hanging Lantern"], ["Sliding Board", "Pop-up Board", "Turning Board", "Swinging Board"],
            ["Clay Pot", "Bottle Shelf", "Water Jar", "Pot Wheel"], ["Hanging Board", "Sacks and Basket"], ["Disc Launcher", "Straw Figure", "Trap House"],
        ];
        for (int r = 0; r < rows.Length; r++)
        {
            // Starts afresh for each row, since the order in x is only kept within a row.
            float lastX = float.MinValue;
            foreach (var name in rows[r])
            {
                var p = s.Exhibit(name).Transform.Position;
                Assert.Equal(SandboxRows.FirstDistance + r * SandboxRows.RowSpacing, p.Z);
                Assert.Equal(r * SandboxRows.RowRise, p.Y);
                Assert.True(p.X > lastX, $"{name} is out of order");
                lastX = p.X;
            }
        }
        Assert.Equal(SandboxScene.PopUpX, s.Exhibit("Pop-up Board").Transform.Position.X);
        // One title belongs to each of the 8 rows and one caption to each of the 24 exhibits,
        // counted by object name.
        Assert.Equal(rows.Length, s.World.FindObjectsOfType<Fletch.Engine.Rendering.MeshRenderer>().Count(m => m.Name == "Title"));
        Assert.Equal(rows.Sum(r => r.Length), s.World.FindObjectsOfType<Fletch.Engine.Rendering.MeshRenderer>().Count(m => m.Name == "Caption"));
    }

    [Fact]
    public void The_paper_target_swaps_for_its_torn_version_where_it_stood_and_the_arrow_sticks_in_the_torn_paper()
    {
        using var s = new SandboxRun();
        var sheet = s.Part("Paper Target", "Sheet");
        var stand = s.Exhibit("Paper Target").Transform.Position;
        var arrow = s.Shoot(sheet.Position);
        // The sheet is reached after about 4 frames. The rest let the torn version replace the
        // whole one and the arrow strike what stands there.
        s.Runner.Step(8);
        Assert.Null(s.World.Find("Paper Target"));
        var torn = s.World.Find("Torn Paper Target")!;
        Assert.Equal(stand, torn.Transform.Position);
        Assert.Equal(Quaternion.Identity, torn.Transform.Rotation);
        Assert.True(arrow.hasHit);
        // The strike is on the torn version's backing, so the arrow was not used up by the sheet
        // that triggered the swap.
        Assert.Equal("Backing", arrow.hit.Transform!.Name);
        AssertNothingCounted(s);
    }

    [Fact]
    public void An_arrow_through_the_camera_gate_swings_the_shot_camera_to_it_and_flies_on()
    {
        using var s = new SandboxRun();
        var cam = s.World.Find("TargetCam")!.GetComponent<Camera>()!;
        var opening = s.Part("Camera Gate", "Opening").Position;
        Assert.False(cam.Enabled);
        var arrow = s.Shoot(opening);
        // Six frames are about 12 m of flight, so an arrow that was not stopped is well past the
        // opening, 8 m from where it started.
        s.Runner.Step(6);
        Assert.True(cam.Enabled);
        Assert.True(arrow.Transform.Position.Z > opening.Z); // through the gate, not stopped by it
        AssertNothingCounted(s);
    }

    [Fact]
    public void The_gong_rings_and_raises_a_floating_label_that_rises_and_goes()
    {
        using var s = new SandboxRun();
        // The silent backend keeps a list of audio events, which lets the test look for the gong's
        // sound without playing it.
        var backend = (SilentAudioBackend)s.World.Audio.Backend;
        var disc = s.Part("Gong", "Disc").Position;
        var arrow = s.Shoot(disc);
        s.Runner.Step(6);
        Assert.Contains(backend.Events, e => e.Kind == AudioEventKind.Play && e.Clip == PropSounds.Gong);
        Assert.True(arrow.hasHit);
        var label = s.World.Find("Floating Label")!;
        Assert.Equal("GONG!", label.GetComponentInChildren<Fletch.Engine.UI.PlainTextLabel>()!.Text);
        float y = label.Transform.Position.Y;
        s.Runner.Step(15);
        // The label climbs at 0.8 m/s, so 15 frames, or 0.5 s, lift it 0.4 m from the height read
        // just before.
        Assert.Equal(y + 0.8f * 15 * s.Dt, label.Transform.Position.Y, 3);
        s.Runner.StepSeconds(1.5f);
        Assert.Null(s.World.Find("Floating Label"));
        AssertNothingCounted(s);
    }

    [Fact]
    public void The_logging_bale_records_that_it_was_hit()
    {
        using var s = new SandboxRun();
        // The component that records the hit sits on the sensor, while the arrow is aimed at the
        // bale, so this also covers the way the two are placed together.
        var bale = s.Part("Logging Bale", "Sensor").GetComponent<Target_>()!;
        Assert.False(bale.wasHit);
        s.Shoot(s.Part("Logging Bale", "Bale").Position);
        s.Runner.Step(6);
        Assert.True(bale.wasHit);
        AssertNothingCounted(s);
    }

    [Fact]
    public void The_chest_opens_while_hit_raises_its_horns_once_and_shuts_after_its_active_time()
    {
        using var s = new SandboxRun();
        var chest = s.Exhibit("Chest");
        var mechanism = chest.GetComponent<TriggerTargetMechanismChest>()!;
        var lid = s.Part("Chest", "Lid");
        var horns = s.Part("Chest", "Horns");
        // The horns are measured in local space, which leaves the height of the chest's row out of
        // the comparison.
        float hornsDown = horns.LocalPosition.Y;
        var arrow = s.Shoot(s.Part("Chest", "Body").Position);
        s.Runner.Step(6);
        Assert.True(arrow.hasHit);
        Assert.True(mechanism.triggerTargetHit!.gotHit);
        Assert.True(chest.GetComponent<Animator>()!.GetBool("isOpen"));
        // With the 6 frames above, 1.7 s have passed, so the lid and horns have finished rising
        // while the 3 s active time still runs.
        s.Runner.StepSeconds(1.5f);
        AssertTurned(MechanismAnimations.LidOpenDegrees, lid);
        Assert.True(horns.LocalPosition.Y > hornsDown + 1f, "the horns rose");
        // The lid stays open until more than 3 s have gathered, then the flag clears.
        s.Runner.StepUntil(() => !mechanism.triggerTargetHit.gotHit, 200);
        Assert.False(mechanism.playAnim);
        // The flag clears at once but the lid and horns need time to move back, so their rest
        // positions are read 1 s later.
        s.Runner.StepSeconds(1f);
        AssertTurned(0f, lid);
        Assert.Equal(hornsDown, horns.LocalPosition.Y, 2);
        // A second hit opens the lid again, but the horns stay down.
        s.Shoot(s.Part("Chest", "Body").Position + new Vector3(0.3f, 0f, 0f));
        s.Runner.StepSeconds(1.5f);
        AssertTurned(MechanismAnimations.LidOpenDegrees, lid);
        Assert.Equal(hornsDown, horns.LocalPosition.Y, 2);
        AssertNothingCounted(s);
    }

    // The lid turns about its hinge (local x) only; read back as an angle, not as Euler angles.
    static void AssertTurned(float degrees, Fletch.Engine.Core.Transform lid)
    {
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        // A quaternion and its negative describe the same rotation, hence the absolute value. The
        // limit of 0.9999 allows a difference of about 1.6 degrees, as the dot product is the
        // cosine of half the angle between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, lid.LocalRotation)) > 0.9999f, $"lid at {lid.LocalRotation}, not {degrees} degrees");
    }

    [Fact]
    public void The_drawbridge_drops_when_hit_rises_again_five_seconds_later_and_waits_for_the_next_arrow()
    {
        using var s = new SandboxRun();
        var bridge = s.Part("Drawbridge", "Bridge");
        var tween = bridge.GetComponent<TriggerTween>()!;
        Assert.False(tween.Enabled);
        s.Runner.StepSeconds(3f);
        Assert.Equal(Quaternion.Identity, bridge.Rotation); // nothing moves it before a hit
        var arrow = s.Shoot(s.Part("Drawbridge", "Planks").Position);
        s.Runner.Step(6);
        Assert.True(tween.Enabled);
        // The swing's own length is padded by 0.2 s on both sides, for the wait before it starts
        // and for a margin after it.
        s.Runner.StepSeconds(0.2f + MechanismTemplates.BridgeSwingSeconds + 0.2f);
        // The bridge turns to -88 degrees, which reads back as 272 because the angle is given
        // between 0 and 360.
        Assert.Equal(360f - 88f, bridge.EulerAngles.X, 1);
        Assert.True(arrow.hasHit && arrow.Transform.Position.Y < 1.5f + SandboxRows.RowRise, "the stuck arrow went down with the bridge");
        // Covers the 5 s rest, the wait, the swing back up and a margin. The tween must then have
        // switched itself off, which leaves the bridge ready for another hit.
        s.Runner.StepSeconds(5f + 0.2f + MechanismTemplates.BridgeSwingSeconds + 0.2f);
        Assert.False(tween.Enabled);
        Assert.True(Quaternion.Dot(Quaternion.Identity, bridge.Rotation) > 0.99999f);
        AssertNothingCounted(s);
    }

    // The scoring boards carried by moving props: the hit is read 0.1 s after the contact from the
    // centre of the trigger's bounds as it stands then.
    [Theory]
    [InlineData("Cart on Rails", "Cart/Target 1/Pivot/Board")]
    [InlineData("Target Wheel", "Wheel/Target 1/Pivot/Board")]
    [InlineData("Sliding Board", "Slider/Target 1/Pivot/Board")]
    [InlineData("Pop-up Board", "Pop-up/Target 1/Pivot/Board")]
    [InlineData("Turning Board", "Table/Target 1/Pivot/Board")]
    [InlineData("Swinging Board", "Swing/Target 1/Pivot/Board")]
    public void A_board_on_a_moving_prop_scores_by_its_own_rings_and_carries_the_arrow(string exhibit, string boardPath)
    {
        using var s = new SandboxRun();
        s.Runner.StepSeconds(0.4f); // everything under way
        var board = s.Part(exhibit, boardPath);
        var target = board.GetComponent<AnimTarget>()!;
        var trigger = board.GetComponent<Collider>()!;
        // The bounds are read again in each call, so the lead is computed from the centre's real
        // motion over one frame.
        var arrow = s.ShootLeading(() => trigger.Bounds.Center);

        // The frame the ray strikes: where it struck and where the centre was then.
        Assert.True(s.Runner.StepUntil(() => arrow.hasHit, 15));
        var struck = arrow.hit.Point;
        // The struck point stays fixed in the world while the board moves on, so this distance can
        // change before the board reads the hit.
        float atStrike = Vector3.Distance(struck, trigger.Bounds.Center);

        // The frame the board reads the hit.
        Assert.True(s.Runner.StepUntil(() => s.Hub.targetsTotalDestroyed == 1, 10));
        float atRead = Vector3.Distance(struck, trigger.Bounds.Center);
        // In the 0.1 s delay and one frame more, the centre can shift by no more than the top
        // board speed times that time; the last term adds 1 mm for rounding.
        Assert.True(MathF.Abs(atRead - atStrike) <= MovingPropTemplates.MaxBoardSpeed * (0.1f + s.Dt) + 1e-3f, $"{exhibit}: {atStrike} then {atRead}");
        // Gold and red include their outer edge, but a hit exactly on the blue radius scores 0.
        int expected = atRead <= TargetBoard.GoldRadius ? 500 : atRead <= TargetBoard.RedRadius ? 250 : atRead < TargetBoard.BlueRadius ? 100 : 0;
        Assert.Equal(500, expected); // a centre shot stays in the gold, however the board moved meanwhile
        // The hub's score also holds the HUD's points, so a gold hit gives 500 + 400 = 900 and the
        // ring's share is what is left after taking off 400.
        Assert.Equal(expected, s.Hub.score - HudPointsPerHit);
        Assert.Equal(expected, target.accuracyBonus);

        // The arrow rides an anchor on the board, through the fall, until it is removed 1.2 s
        // after striking. It reads the anchor in its frame hook, so it may trail it by a frame.
        var anchor = arrow.follow!.Transform;
        Assert.True(anchor.IsChildOf(board), $"{exhibit}: the anchor is not on the board");
        // These 18 frames are 0.6 s. With the wait of at most 10 frames for the reading, that is
        // under 1 s since the strike, so the arrow must still exist after the loop.
        for (int i = 0; i < 18; i++)
        {
            s.Runner.Step();
            Assert.True(Vector3.Distance(anchor.Position, arrow.Transform.Position) < 0.12f, $"{exhibit}: the arrow left its anchor");
        }
        Assert.False(arrow.IsDestroyed);
    }

    // The HUD adds 200 and a speed bonus per hit; no bow drew these arrows, so the draw time is 0 (bonus 200).
    const int HudPointsPerHit = 400;

    [Fact]
    public void The_cart_shuttles_between_its_limits_and_turns_its_wheels_with_its_travel()
    {
        using var s = new SandboxRun();
        var cartObject = s.Part("Cart on Rails", "Cart");
        var cart = cartObject.GetComponent<MoveCart>()!;
        var wheels = s.Part("Cart on Rails", "Cart/WheelHolder");
        float x0 = cartObject.Position.X;
        s.Runner.StepSeconds(1f);
        // The cart sets off to the right, so after 1 s it is further along x by its speed times
        // one second.
        Assert.Equal(x0 + MovingPropTemplates.CartSpeed * 1f, cartObject.Position.X, 3);
        float minX = float.MaxValue, maxX = float.MinValue;
        // Forty seconds of frames are run so that both limits are met; if one were not reached,
        // its range check below would fail.
        for (int i = 0; i < 30 * 40; i++)
        {
            s.Runner.Step();
            minX = MathF.Min(minX, cartObject.Position.X);
            maxX = MathF.Max(maxX, cartObject.Position.X);
        }
        // The cart may pass a limit before it turns round, by at most one frame's travel. The
        // extremes must therefore lie between the limit and one step beyond it.
        float step = MovingPropTemplates.CartSpeed * s.Dt;
        Assert.InRange(maxX, cart.maxRight, cart.maxRight + step + 1e-3f);
        Assert.InRange(minX, cart.maxLeft - step - 1e-3f, cart.maxLeft);
        // Rolling: the wheel turns its radius' worth of arc for each metre travelled.
        var before = wheels.LocalRotation;
        float bx = cartObject.Position.X;
        s.Runner.Step();
        float travelled = cartObject.Position.X - bx;
        // The conjugate of the old rotation times the new one leaves only the turn made in this
        // frame, and twice the arctangent of z over w is its signed angle about the axle.
        float turned = 2f * MathF.Atan2(new Vector3((Quaternion.Conjugate(before) * wheels.LocalRotation).X, (Quaternion.Conjugate(before) * wheels.LocalRotation).Y, (Quaternion.Conjugate(before) * wheels.LocalRotation).Z).Z, (Quaternion.Conjugate(before) * wheels.LocalRotation).W);
        // Moving towards +x turns the wheel the negative way about z. With a radius of 0.25 m, for
        // example, 0.1 m of travel would give -0.4 radians.
        Assert.Equal(-travelled / MovingPropTemplates.CartWheelRadius, turned, 3);
    }

    [Fact]
    public void Arrows_stick_and_ride_the_spinning_sign_the_windmill_sails_and_the_lantern()
    {
        using var s = new SandboxRun();
        // The wait below accepts either face, since the sine is near 0 at 0 and at 180 degrees.
        // Its limit of 0.06 is about 3.4 degrees to each side, and the sign turns 3.3 degrees a
        // frame, so the window cannot be stepped over. The 60 frames allowed turn it 200 degrees,
        // enough to reach a face.
        var sign = s.Part("Spinning Sign", "Sign");
        // Loose when the sign will face the shooter as the arrow arrives (it turns 100 degrees a second).
        s.Runner.StepUntil(() => MathF.Abs(MathF.Sin((sign.EulerAngles.Y + 100f * (8f / SandboxRun.ArrowSpeed + 2 * s.Dt)) * MathF.PI / 180f)) < 0.06f, 60);
        var onSign = s.Shoot(sign.Position);
        var sail = s.Part("Windmill", "Sails/Arm/Sail");
        // The sail is moving and this shot is not led, so it is taken from 3 m, which the arrow
        // covers in under 2 frames.
        var onSail = s.Shoot(sail.Position, from: 3f);
        var lantern = s.Part("Hanging Lantern", "Lantern/Solid");
        var onLantern = s.Shoot(lantern.Position);
        s.Runner.Step(6);
        Assert.True(onSign.hasHit && onSign.hit.Transform == sign, "sign");
        s.Runner.Step(); // on their anchors from the frame after the strike
        Assert.True(onSail.hasHit && onSail.hit.Transform == sail, "sail");
        Assert.True(onLantern.hasHit, "lantern");
        // Positions are compared in the prop's own space, where an arrow that rides along stays
        // put while its world position keeps changing.
        var signLocal = sign.InverseTransformPoint(onSign.Transform.Position);
        var sailLocal = sail.InverseTransformPoint(onSail.Transform.Position);
        var signYaw = sign.EulerAngles.Y;
        s.Runner.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(signLocal, sign.InverseTransformPoint(onSign.Transform.Position)) < 0.01f);
        Assert.True(Vector3.Distance(sailLocal, sail.InverseTransformPoint(onSail.Transform.Position)) < 0.01f);
        // Half a second at 100 degrees a second adds 50 degrees, and the remainder handles a turn
        // that passes 360. This proves that the sign really moved while the arrow held its place.
        Assert.Equal((signYaw + 50f) % 360f, sign.EulerAngles.Y, 0);
        AssertNothingCounted(s);
    }

    [Fact]
    public void The_lanterns_wobble_was_started_by_its_template_and_stays_one_routine_deep()
    {
        using var s = new SandboxRun();
        var lantern = s.Part("Hanging Lantern", "Lantern");
        var routine = lantern.GetComponent<RoutineOnStart>()!.Started!;
        float largest = 0f;
        // A full minute of frames is watched, because a routine that nested itself at each wobble
        // would only show as a depth growing over time.
        for (int i = 0; i < 30 * 60; i++)
        {
            s.Runner.Step();
            Assert.Equal(1, routine.Depth);
            // Twice the arccosine of w is the angle away from upright: a w of 0.9998 gives about
            // 2.3 degrees. The cap at 1 keeps a value rounded just above it from turning the
            // arccosine into NaN.
            largest = MathF.Max(largest, 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(lantern.Rotation.W))) * 180f / MathF.PI);
        }
        Assert.InRange(largest, 0.3f, 2.9f); // it moves, less than the widest pair of 2-degree attitudes
    }

    [Fact]
    public void The_boundary_removes_an_arrow_that_leaves_the_range()
    {
        using var s = new SandboxRun();
        // Takes the boundary with the largest x, and the arrow then starts 10 m short of it,
        // flying towards +x.
        var side = s.World.FindObjectsOfType<Bounderie>().Select(b => b.Transform).OrderByDescending(t => t.Position.X).First();
        var from = new Vector3(side.Position.X - 10f, 3f, 5f);
        var arrow = s.Loose(from, from + new Vector3(1f, 0.05f, 0f));
        // After 2 frames the arrow has flown about 4 m of the 10, so it must still exist; this
        // rules out a removal that has nothing to do with the wall.
        s.Runner.Step(2);
        Assert.False(arrow.IsDestroyed);
        s.Runner.Step(10); // 10 m at 2 m a frame, and the 2 m wall
        Assert.True(arrow.IsDestroyed);
        // The arrow is gone without having recorded a strike, so the boundary took it out and it
        // did not stick in something on the way.
        Assert.False(arrow.hasHit);
        AssertNothingCounted(s);
    }
}
