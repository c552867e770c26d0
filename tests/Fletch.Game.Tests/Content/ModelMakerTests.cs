/*
 * Builds the game's code-made models and checks their shape by looking up named child paths and
 * comparing positions in metres. Models that need no motion are built on a bare SceneObject; the
 * moving ones live in a SceneRunner, whose Step and StepSeconds advance the clock so that an
 * Animator or ClipPlayer can pose the joints. The tests steer animation through parameters and
 * clip names, then read the state name and the joints. Child paths, parameters and state names are
 * therefore a contract: renaming one in a model breaks the test that looks it up.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Testing;
using Fletch.Game.Content;

namespace Fletch.Game.Tests.Content;

public class ModelMakerTests
{
    // Records the animation events that reach its object, with the game time they came at.
    sealed class EventLog : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival, because the bow test reads entries by index: the load event
        /// first, the shot second.
        /// </summary>
        public readonly List<(string Name, int Value, double Time)> Seen = [];
        /// <summary>
        /// No code here calls these two methods. The clip events reach them by way of the component
        /// on the animator's own object, so name and int argument must match the events.
        /// </summary>
        public void OnArrowShotCallback(int value) => Seen.Add(("OnArrowShotCallback", value, Clock.Time));
        public void OnFinishArrowLoadCallback(int value) => Seen.Add(("OnFinishArrowLoadCallback", value, Clock.Time));
    }

    /// <summary>
    /// Gives the world position, so every parent joint's pose counts. A wrong path makes Find
    /// return null and the test stops with a null reference.
    /// </summary>
    static Vector3 At(SceneObject root, string path) => root.Transform.Find(path)!.Position;

    [Fact]
    public void The_arms_are_a_joint_chain_from_shoulder_to_fingertip_on_both_sides()
    {
        // The holder stays at the origin, so world positions below read as offsets from the eyes:
        // +X right, +Y up, +Z forward.
        var holder = new SceneObject("Eyes");
        var arms = ArmsModel.Build(holder);
        // Each finger has a second joint nested in the first; finding the deepest path proves that
        // the whole chain above it exists.
        foreach (var side in new[] { "RightArm", "LeftArm" })
            foreach (var finger in ArmsModel.FingerNames)
                Assert.NotNull(arms.Transform.Find($"{side}/UpperArm/Forearm/Hand/{finger}/{finger}2"));
        // The hands hang in front of the eyes, the right one on the right, both below the eye line.
        var right = At(arms, "RightArm/UpperArm/Forearm/Hand");
        var left = At(arms, "LeftArm/UpperArm/Forearm/Hand");
        // Mirrored hands have X values that cancel: 0.12 and -0.12 would sum to 0. The sum may be
        // off by 0.1 mm for rounding.
        Assert.True(right.X > 0.08f && left.X < -0.08f && MathF.Abs(right.X + left.X) < 1e-4f, $"{right} {left}");
        Assert.InRange(right.Z, 0.3f, 0.6f);
        Assert.InRange(right.Y, -0.3f, -0.05f);
    }

    [Fact]
    public void The_bow_arms_raise_draw_loose_reload_and_lower_with_their_events_at_the_named_times()
    {
        // The setup callback fills these three, so they may be used only once the runner has been
        // constructed.
        SceneObject arms = null!;
        Animator animator = null!;
        EventLog log = null!;
        using var runner = new SceneRunner(w =>
        {
            arms = ArmsModel.Build(w.CreateObject("Eyes"));
            animator = arms.AddComponent<Animator>(a => a.Controller = ArmsAnimations.BowArms());
            // The log sits on the same object as the animator, where the clip events are
            // delivered.
            log = arms.AddComponent<EventLog>();
        });
        runner.Step();
        Assert.Equal("Raise", animator.GetCurrentStateInfo(0).Name);
        var shoulderRest = new Vector3(ArmsModel.RightShoulder.X, ArmsModel.RightShoulder.Y, ArmsModel.RightShoulder.Z);
        Assert.True(arms.Transform.Find("RightArm")!.LocalPosition.Y < shoulderRest.Y - 0.2f); // starts below the view
        // The extra 0.2 s leaves room for the change to Idle and its blend to settle before the
        // pose is compared.
        runner.StepSeconds(ArmsAnimations.RaiseSeconds + 0.2f);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        Assert.True(Vector3.Distance(arms.Transform.Find("RightArm")!.LocalPosition, shoulderRest) < 0.01f);

        // Aimed: the draw brings the string hand back towards the face and ends with the load event.
        var handAtRest = At(arms, "RightArm/UpperArm/Forearm/Hand");
        // Taken before the bool is set, so the measured delay includes the time the animator needs
        // to leave Idle.
        double drawn = runner.World.Clock.Time;
        animator.SetBool("isAimed", true);
        runner.StepSeconds(ArmsAnimations.DrawSeconds + 0.25f);
        // Exactly one entry also proves that Raise and Idle sent no events of their own.
        var loaded = Assert.Single(log.Seen);
        Assert.Equal(("OnFinishArrowLoadCallback", 1), (loaded.Name, loaded.Value));
        // The lower bound allows 1 ms of rounding; the upper one allows 0.15 s for whole frames
        // and the transition into Draw.
        Assert.InRange(loaded.Time - drawn, ArmsAnimations.DrawSeconds - 0.001f, ArmsAnimations.DrawSeconds + 0.15f);
        Assert.Equal("Aim", animator.GetCurrentStateInfo(0).Name);
        // Forward is +Z, so a hand drawn towards the face loses Z, here at least 10 cm.
        Assert.True(At(arms, "RightArm/UpperArm/Forearm/Hand").Z < handAtRest.Z - 0.1f, "the string hand is not drawn back");

        double fired = runner.World.Clock.Time;
        animator.SetTrigger("fireTrigger");
        runner.StepSeconds(ArmsAnimations.FireSeconds + 0.25f);
        // The load and the shot make two. Draw has already begun again, but its own load event is
        // not due yet within the 0.25 s margin.
        Assert.Equal(2, log.Seen.Count);
        Assert.Equal(("OnArrowShotCallback", 1), (log.Seen[1].Name, log.Seen[1].Value));
        Assert.InRange(log.Seen[1].Time - fired, ArmsAnimations.ShotTime - 0.001f, ArmsAnimations.ShotTime + 0.08f);
        Assert.Equal("Draw", animator.GetCurrentStateInfo(0).Name); // still aimed: the next arrow

        // Dropping the aim during the new draw must lead back to Idle without a shot; the reload
        // is then triggered from there.
        animator.SetBool("isAimed", false);
        runner.StepSeconds(0.4f);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        animator.SetTrigger("reload");
        // Stops part-way through the reload, while the hand is up. The full ReloadSeconds stepped
        // afterwards is then more than enough to finish the clip.
        runner.StepSeconds(0.45f);
        Assert.True(At(arms, "RightArm/UpperArm/Forearm/Hand").Y > handAtRest.Y + 0.2f, "the hand does not reach up to the quiver");
        runner.StepSeconds(ArmsAnimations.ReloadSeconds);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);

        animator.SetTrigger("disable");
        runner.StepSeconds(ArmsAnimations.LowerSeconds + 0.1f);
        var lower = animator.GetCurrentStateInfo(0);
        Assert.Equal("Lower", lower.Name);
        // Time has run past the clip's length, yet the state is still Lower and near its end: the
        // arms stay down instead of returning to Idle.
        Assert.True(lower.NormalizedTime >= 0.9f);
        Assert.True(arms.Transform.Find("LeftArm")!.LocalPosition.Y < shoulderRest.Y - 0.3f);
    }

    [Fact]
    public void The_pigeon_beats_both_wings_together_and_folds_them_when_it_perches()
    {
        SceneObject bird = null!;
        using var runner = new SceneRunner(w => bird = BirdModel.Build(w.CreateObject("Sky")));
        // Reversed extremes, so the first sample replaces both.
        float low = float.MaxValue, high = float.MinValue;
        // Twelve frames of 1/30 s are 0.4 s of flapping, which must take in both a high and a low
        // point of the beat.
        for (int i = 0; i < 12; i++)
        {
            runner.Step();
            var right = At(bird, "RightWing/RightWingTip");
            var left = At(bird, "LeftWing/LeftWingTip");
            Assert.Equal(right.Y, left.Y, 3);        // mirrored strokes
            Assert.Equal(right.X, -left.X, 3);
            low = MathF.Min(low, right.Y);
            high = MathF.Max(high, right.Y);
        }
        // Together the two limits demand more than 15 cm of travel at the wing tip joint.
        Assert.True(high > 0.12f && low < -0.03f, $"the wing tip only moves between {low} and {high}");
        bird.GetComponent<Animator>()!.SetBool("flying", false);
        runner.StepSeconds(0.5f);
        Assert.Equal("Perched", bird.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
        // Folded: the outer feathers lie back along the body, not out to the side.
        var tip = At(bird, "RightWing/RightWingTip");
        // A point 15 cm out along the tip joint's own X axis. On a folded wing that axis points
        // backwards, so the point must lie at least 10 cm behind the joint.
        var end = bird.Transform.Find("RightWing/RightWingTip")!.TransformPoint(new Vector3(0.15f, 0f, 0f));
        Assert.True(MathF.Abs(tip.X) < 0.1f && tip.Z < 0f, $"folded tip at {tip}");
        Assert.True(end.Z < tip.Z - 0.1f && MathF.Abs(end.X) < 0.1f, $"the primaries end at {end}");
    }

    [Fact]
    public void The_turret_turns_its_crossbow_on_top_of_the_tower()
    {
        var turret = TurretModel.Build(new SceneObject("Stand"));
        var control = turret.Transform.Find("TurretBase/TurretControl")!;
        var muzzle = control.Find("Muzzle")!;
        Assert.True(muzzle.Position.Y > TurretModel.PlatformHeight + 0.5f);
        Assert.True(muzzle.Position.Z > 0.9f && MathF.Abs(muzzle.Position.X) < 1e-4f);
        // A yaw of 90 degrees carries +Z to +X, so a muzzle at (0, y, 0.9) ends at (0.9, y, 0). It
        // must swing round the tower's axis without drifting sideways.
        control.LocalRotation = MathX.Euler(0f, 90f, 0f);
        Assert.True(muzzle.Position.X > 0.9f && MathF.Abs(muzzle.Position.Z) < 1e-3f, $"{muzzle.Position}");
        // The legs share one name, and Find gives a single match, so the children are counted
        // instead.
        Assert.Equal(4, turret.Transform.Find("Tower")!.Children.Count(c => c.SceneObject.Name == "Leg"));
    }

    [Fact]
    public void The_archer_draws_to_the_cheek_and_looses_the_nocked_arrow()
    {
        SceneObject archer = null!;
        using var runner = new SceneRunner(w => archer = ArcherModel.Build(w.CreateObject("Stand")));
        var animator = archer.GetComponent<Animator>()!;
        // One frame lets the animator pose the archer before the rest positions are read.
        runner.Step();
        var nock = archer.Transform.Find("Bow/Model/Nock")!;
        var arrow = nock.Find("NockedArrow")!;
        var rest = nock.Position;
        var head = At(archer, "Head");
        animator.SetBool("drawing", true);
        runner.StepSeconds(ArcherModel.DrawSeconds + 0.2f);
        Assert.Equal("Drawn", animator.GetCurrentStateInfo(0).Name);
        // The archer faces +Z, so the draw length is the Z the nock loses between rest and full
        // draw.
        Assert.True(rest.Z - nock.Position.Z > 0.45f, $"drawn only {rest.Z - nock.Position.Z} m");
        Assert.True(Vector3.Distance(nock.Position, head) < 0.3f, "the string hand is not at the cheek");
        // The string follows the nock: its upper half ends where the nock is.
        var upper = archer.Transform.Find("Bow/Model/StringUpper")!;
        var end = upper.TransformPoint(new Vector3(0f, 0.5f, 0f));
        // The string piece runs from -0.5 to 0.5 on its local Y, and TransformPoint applies its
        // scale. Either end may be the one at the nock, so the nearer of the two is tested.
        var start = upper.TransformPoint(new Vector3(0f, -0.5f, 0f));
        Assert.True(MathF.Min(Vector3.Distance(end, nock.Position), Vector3.Distance(start, nock.Position)) < 0.01f);

        // Clearing the bool from Drawn is what looses the arrow; there is no separate trigger.
        animator.SetBool("drawing", false);
        runner.StepSeconds(0.1f);
        Assert.Equal("Loose", animator.GetCurrentStateInfo(0).Name);
        // The shot arrow is hidden by scaling it to zero, not by deactivating it, and must be back
        // at full size once the archer is idle.
        Assert.Equal(Vector3.Zero, arrow.LocalScale);
        runner.StepSeconds(ArcherModel.LooseSeconds + 0.2f);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        Assert.True(Vector3.Distance(rest, nock.Position) < 0.01f);
        Assert.Equal(Vector3.One, arrow.LocalScale);
    }

    [Fact]
    public void The_chest_lid_swings_up_and_back_on_its_hinge_and_closes_again()
    {
        SceneObject chest = null!;
        using var runner = new SceneRunner(w => chest = ChestModel.Build(w.CreateObject("Stand")));
        var hasp = chest.Transform.Find("LidHinge/Hasp")!;
        var closed = hasp.Position;
        // The chest's front is -Z: the shut hasp hangs in front of the body and below its top
        // edge.
        Assert.True(closed.Z < -ChestModel.Depth / 2f && closed.Y < ChestModel.BodyHeight);
        var player = chest.GetComponent<ClipPlayer>()!;
        player.Play("Open");
        runner.StepSeconds(1f);
        // Positive Z means the hasp has swung over the middle to the hinge side, not merely
        // lifted.
        Assert.True(hasp.Position.Y > ChestModel.BodyHeight + 0.3f && hasp.Position.Z > 0f, $"open hasp at {hasp.Position}");
        player.Play("Close");
        runner.StepSeconds(0.6f);
        Assert.True(Vector3.Distance(closed, hasp.Position) < 0.005f);
    }

    [Fact]
    public void The_cart_stands_on_its_rails_and_rolls_its_wheels()
    {
        SceneObject cart = null!;
        using var runner = new SceneRunner(w =>
        {
            var stand = w.CreateObject("Stand");
            CartModel.BuildTrack(stand, 4f);
            cart = CartModel.BuildCart(stand);
        });
        // Track and cart are siblings under the same stand, so the track is reached through the
        // cart's parent.
        var track = cart.Transform.Parent!.Find("Track")!;
        var rail = track.Children.First(c => c.SceneObject.Name == "Rail");
        // World bounds give the rail's real top whatever its pivot or scale; a wheel's lowest
        // point, its centre less the radius, must touch it.
        float railTop = rail.SceneObject.GetComponent<Fletch.Engine.Rendering.MeshRenderer>()!.WorldBounds.Max.Y;
        foreach (var wheel in cart.Transform.Children.Where(c => c.SceneObject.Name.StartsWith("Wheel", StringComparison.Ordinal)))
        {
            Assert.Equal(railTop, wheel.Position.Y - CartModel.WheelRadius, 3);
            Assert.Equal(CartModel.Gauge / 2f, MathF.Abs(wheel.Position.Z), 3);
        }
        var front = cart.Transform.Find("WheelFrontLeft")!;
        cart.GetComponent<ClipPlayer>()!.Play("Roll");
        // One roll clip is a full turn, so a quarter of it should bring the wheel's up direction
        // to +X. The 0.9 limit forgives about 25 degrees, since time moves in whole frames.
        runner.StepSeconds(CartModel.RollSeconds / 4f);
        // A quarter turn about the axle, the top of the wheel going forward (+X).
        Assert.True(front.TransformDirection(Vector3.UnitY).X > 0.9f, $"{front.TransformDirection(Vector3.UnitY)}");
    }

    /// <summary>
    /// A single link covers the case with no pitch to measure; twelve show that spacing and turning
    /// hold down a longer chain.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void A_chain_hangs_its_links_one_pitch_apart_each_turned_a_quarter_to_the_next(int links)
    {
        var chain = ChainModel.Build(new SceneObject("Hook"), links);
        var link = chain.Transform;
        for (int i = 0; i < links; i++)
        {
            // Links are nested, Link1 inside Link0 and so on, so each search starts from the link
            // found before.
            var next = link.Find("Link" + i)!;
            // Link0 is skipped because its parent is the chain's root, not another link.
            if (i > 0) Assert.Equal(ChainModel.Pitch, link.Position.Y - next.Position.Y, 4);
            var ring = next.Find("Ring")!;
            // The ring's axis (its local Y) points across the chain, alternately along Z and X.
            var axis = ring.TransformDirection(Vector3.UnitY);
            // The absolute value accepts an axis pointing either way; 0.99 allows about 8 degrees
            // of error.
            Assert.True(MathF.Abs(i % 2 == 0 ? axis.Z : axis.X) > 0.99f, $"link {i}: {axis}");
            link = next;
        }
    }
}
