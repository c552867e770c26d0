/*
 * Checks the arrow's flight from launch to removal: striking, sticking, its streak, the score
 * label and its allocations. Each test builds a RangeFixture, adjusts the settings on its Arrow,
 * and only then calls Loose, so that the loosed arrow flies with them. The fixture's runner then
 * advances frames of 1/30 s, and the test reads the arrow's public hit, follow and hasHit fields.
 * Those stay readable after the engine has destroyed the arrow, which several tests rely on.
 */
using Fletch.Engine.Testing;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;

namespace Fletch.Game.Tests.Arrows;

public class ArrowFlightTests
{
    [Fact]
    public void An_arrow_that_strikes_in_its_first_frame_stops_there_and_keeps_the_hit()
    {
        SceneObject wall = null!;
        // The wall is 1 thick around z = 1.5, so its near face is at z = 1. One 2 m step would
        // carry the arrow right through to the far side, so the hit has to be found along the path
        // and not at its end.
        using var range = new RangeFixture(w => wall = RangeFixture.Wall(w, "Wall", new Vector3(0f, 1f, 1.5f), new Vector3(4f, 4f, 1f)));
        // Without spread the arrow flies straight down +Z, which the exact comparisons below need.
        range.Arrow.projectileSpread = 0f;
        var arrow = range.Loose(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f));
        range.Runner.Step(2); // its start, then its first step of 2 m
        Assert.True(arrow.hasHit);
        Assert.Equal(new Vector3(0f, 1f, 1f), arrow.hit.Point);
        Assert.Same(wall.GetComponent<BoxCollider>(), arrow.hit.Collider);
        Assert.Same(wall.Transform, arrow.hit.Transform);
        Assert.False(arrow.GetComponent<BoxCollider>()!.Enabled); // no trigger contact after the hit frame
        range.Runner.Step();
        Assert.Equal(new Vector3(0f, 1f, 0.7f), arrow.Transform.Position); // on its anchor, 0.3 towards −z
        range.Runner.StepSeconds(1.25f);
        Assert.True(arrow.IsDestroyed);
        Assert.NotNull(range.World.Find("ArrowAnchor")); // the anchor stays on the struck object
    }

    [Fact]
    public void A_flying_arrow_trails_a_fading_streak_along_its_path_from_the_nock_and_drops_it_on_the_hit()
    {
        // The wall reaches from y = -4 to 4, which leaves room for the arrow to fall on its way to
        // the face at z = 29.5.
        using var range = new RangeFixture(w => RangeFixture.Wall(w, "Wall", new Vector3(0f, 0f, 30f), new Vector3(8f, 8f, 1f)));
        range.Arrow.projectileSpread = 0f;
        var arrow = range.Loose(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f));
        range.Runner.Step(4); // four steps: 8 m of path behind it
        var trail = arrow.Transform.Find("Trail")!.SceneObject;
        var pieces = trail.GetComponent<InstancedMeshRenderer>()!;
        Assert.Equal(6, pieces.Capacity);
        // Six pieces of 0.5 m, starting 0.35 m behind the arrow's origin, need 3.35 m of path; the
        // 8 m flown is more than enough.
        Assert.Equal(6, pieces.VisibleCount); // every piece shown
        Assert.Null(trail.GetComponent<Collider>());
        // The back edge of the previous piece. With the arrow at z = 8.13 it starts at 7.78, so
        // the first piece is centred at 7.53 and the next at 7.03.
        float lastZ = arrow.Transform.Position.Z - 0.35f;
        for (int i = 0; i < pieces.VisibleCount; i++)
        {
            Assert.True(Matrix4x4.Decompose(pieces.GetLocalMatrix(i), out var scale, out _, out _));
            var position = pieces.GetWorldMatrix(i).Translation;
            Assert.Equal(0.5f, scale.Z, 3);
            Assert.Equal(lastZ - 0.25f, position.Z, 2); // end to end, each half a metre farther back
            Assert.True(position.Y > arrow.Transform.Position.Y, "the path behind a falling arrow lies higher");
            lastZ -= 0.5f;
        }
        // Searches the whole arrow, so a collider on any child, the streak included, would fail
        // here.
        Assert.Single(arrow.SceneObject.GetComponentsInChildren<Collider>());
        Assert.Equal(4 * 61f / 30f, arrow.Transform.Position.Z, 3); // four steps at 60 m/s plus the unit drift, as without a streak

        // Nineteen steps of 2.03 m would cover 38.6 m, well past the wall.
        range.Runner.Step(15);
        Assert.True(arrow.hasHit);
        Assert.Equal(0, pieces.VisibleCount);
    }

    [Fact]
    public void Without_speed_the_plain_arrow_stands_still_and_the_drifting_arrow_creeps_forward()
    {
        using var range = new RangeFixture();
        var plainTemplate = new SceneObject("Plain") { Tag = "arrow" };
        plainTemplate.AddComponent<ArrowScript2>();
        var plain = range.World.Spawn(plainTemplate, new Vector3(0f, 1f, 0f), Quaternion.Identity).GetComponent<ArrowScript2>()!;
        range.Arrow.speed = 0f;
        range.Arrow.arrowGravity = 0f;
        var drifting = range.Loose(new Vector3(5f, 1f, 0f), new Vector3(5f, 1f, 1f));
        // 31 frames are 1.03 s. The range below takes in 30 or 31 frames of movement, so it does
        // not matter whether the first frame moves the arrow.
        range.Runner.Step(31);
        Assert.Equal(new Vector3(0f, 1f, 0f), plain.Transform.Position);
        Assert.Null(plain.hit.Collider);
        var moved = drifting.Transform.Position - new Vector3(5f, 1f, 0f);
        Assert.InRange(moved.Z, 0.95f, 1.05f);                       // one unit a second along its forward axis
        Assert.InRange(MathF.Abs(moved.X) + MathF.Abs(moved.Y), 0f, 0.21f); // plus at most 0.1 a second sideways and up or down
    }

    [Fact]
    public void A_stuck_arrow_rides_a_moving_turning_target()
    {
        SceneObject board = null!;
        using var range = new RangeFixture(w => board = RangeFixture.Wall(w, "Board", new Vector3(0f, 1f, 6f), new Vector3(2f, 2f, 0.2f)));
        var arrow = range.Loose(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f));
        range.Runner.Step(6);
        Assert.True(arrow.hasHit);
        // Kept in the board's own space, so the test needs no exact strike point and any spread
        // does no harm.
        var offset = board.Transform.InverseTransformPoint(arrow.Transform.Position);
        for (int i = 0; i < 20; i++)
        {
            // The board moves before the step and the arrow is compared right after it. Lagging by
            // a single frame would leave a gap of about 0.1, far above the tolerance of 0.0001.
            // Over twenty frames the board travels 2 units sideways and turns 60°.
            board.Transform.Position += new Vector3(0.1f, 0.02f, 0f);
            board.Transform.Rotate(0f, 3f, 0f);
            range.Runner.Step();
        }
        Assert.True(Vector3.Distance(board.Transform.TransformPoint(offset), arrow.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(arrow.follow!.Transform.Position, arrow.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void An_arrow_striking_a_breakable_is_gone_that_frame_with_its_hit_and_anchor_recorded()
    {
        SceneObject jar = null!;
        using var range = new RangeFixture(w =>
        {
            jar = RangeFixture.Wall(w, "Jar", new Vector3(0f, 1f, 3f), new Vector3(0.5f, 0.5f, 0.5f));
            // The tag is matched by its exact text, so this spelling has to stay the same as the
            // one the arrow looks for.
            jar.Tag = "Breakeable";
        });
        var arrow = range.Loose(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f));
        range.Runner.Step(3);
        Assert.True(arrow.IsDestroyed);
        Assert.Same(jar.GetComponent<BoxCollider>(), arrow.hit.Collider);
        // The anchor is made under the jar even though the arrow does not live to ride on it.
        Assert.Same(jar.Transform, arrow.follow!.Transform.Parent);
    }

    [Fact]
    public void Every_live_arrow_rewrites_the_score_label_on_a_hit_and_none_do_when_gone()
    {
        using var range = new RangeFixture();
        // Slow, without gravity and 50 units up, the arrows meet nothing, so the only hit event is
        // the one raised by hand below.
        range.Arrow.speed = 1f;
        range.Arrow.arrowGravity = 0f;
        range.Loose(new Vector3(0f, 50f, 0f), new Vector3(0f, 50f, 1f));
        range.Loose(new Vector3(3f, 50f, 0f), new Vector3(3f, 50f, 1f));
        // The arrows get a frame to start before the event is raised.
        range.Runner.Step();
        range.Hub.score = 1234;
        range.Hub.CallHitTargetEvent();
        Assert.Equal("1234", range.ScoreLabel.Text);

        range.Runner.StepSeconds(5.1f); // both reach the end of their 5 s life
        Assert.Empty(range.World.FindAllWithTag("arrow"));
        range.Hub.score = 99;
        range.Hub.CallHitTargetEvent();
        // The hub raised its event with 99 and the label kept the old text: the arrows write the
        // label, and none is left.
        Assert.Equal("1234", range.ScoreLabel.Text);
    }

    [Fact]
    public void Flying_arrows_allocate_nothing_per_frame()
    {
        using var range = new RangeFixture(w => RangeFixture.Wall(w, "Far", new Vector3(0f, 0f, 400f), new Vector3(50f, 50f, 1f)));
        // At about 0.7 m a frame, 40 frames cover some 28 m and last 1.33 s, so neither the wall
        // at 400 nor the 5 s life ends a flight during the count.
        range.Arrow.speed = 20f;
        for (int i = 0; i < 6; i++) range.Loose(new Vector3(i, 30f, 0f), new Vector3(i, 31f, 10f));
        range.Runner.Step(10);
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        range.Runner.Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that the frames measured were flight and not arrows at rest. It runs after the
        // second reading, so its own allocations stay out of the count.
        Assert.All(range.World.FindAllWithTag("arrow"), a => Assert.False(a.GetComponent<ArrowScript3>()!.hasHit));
        Assert.Equal(0, allocated);
    }
}
