/*
 * Fires thin, fast boxes at boards to check that ContinuousCollision stops them at the struck
 * face, where a plain body would jump across. Arrow and Board build the usual shot along +Z, and a
 * log attached after building records what was struck. Further tests cover slanted, moving and
 * ignored targets, a slide along the floor, switching the mode off in flight, and allocation in a
 * steady frame. Many expected values come from the board's face, which lies half its thickness in
 * front of its centre.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// Shares the allocation collection because one test counts allocated bytes, and xUnit keeps
/// classes of the same collection from running in parallel.
/// </summary>
[Xunit.Collection(AllocationCollection.Name)]
public class ContinuousCollisionTests
{
    /// <summary>
    /// The long side lies along Z, the flight direction, so the tip is 0.35 ahead of the body's
    /// position.
    /// </summary>
    static readonly Vector3 ArrowSize = new(0.05f, 0.05f, 0.7f);

    static RigidBody Arrow(World world, Vector3 position, Vector3 velocity, bool continuous = true, Quaternion? rotation = null)
    {
        var arrow = Box(world, "Arrow", position, ArrowSize);
        // The turn is applied before the body is added, so the body starts out in its final
        // orientation.
        if (rotation is { } r) arrow.Transform.Rotation = r;
        // Without gravity the flight is a straight line, and the place of impact follows from the
        // start position alone.
        var body = Body(arrow, gravity: false, mass: 0.05f);
        body.ContinuousCollision = continuous;
        body.Velocity = velocity;
        return body;
    }

    // A board facing -Z whose front face lies at z = 10 - thickness / 2.
    static BoxCollider Board(World world, float thickness) =>
        Box(world, "Board", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, thickness));

    /// <summary>
    /// Pairs slow shots at thin boards with very fast ones, up to 150 m/s at 0.02 m, to show that
    /// the contact doesn't depend on how far the arrow travels in a step.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.05f)]
    [InlineData(20f, 0.2f)]
    [InlineData(40f, 0.2f)]
    [InlineData(50f, 0.1f)]
    [InlineData(100f, 0.1f)]
    [InlineData(100f, 1f)]
    [InlineData(100f, 0.05f)]
    [InlineData(150f, 0.05f)]
    [InlineData(150f, 0.02f)]
    public void FirstContactIsOnTheStruckFaceWithItsNormal(float speed, float thickness)
    {
        RigidBody arrow = null!;
        // A thickness of 0.2 puts the face at 10 - 0.1 = 9.9.
        float face = 10f - thickness / 2f;
        using var runner = new SceneRunner(world =>
        {
            Board(world, thickness);
            arrow = Arrow(world, new Vector3(0.3f, 1.2f, 0f), new Vector3(0f, 0f, speed));
        });
        var log = Log(arrow);
        // Stops at the first entry, so the tip is measured right after the impact. The slowest
        // shot has about 9.6 m to cover at 10 m/s, nearly a second of flight.
        Assert.True(runner.StepUntil(() => log.entries.Count > 0, 120), "the arrow never struck the board");

        Assert.Equal("hit Board", log.entries[0]);
        var (point, normal) = log.points[0];
        Assert.Equal(face, point.Z, 0.003f);
        Assert.Equal(-Vector3.UnitZ, normal, new Vector3Comparer(1e-3f));
        Assert.Equal(0.3f, point.X, 0.03f);
        // Stopped at the face, in front of it, and it stays there.
        float tip = arrow.Transform.Position.Z + ArrowSize.Z / 2f;
        // The tip may enter the face by the penetration that the sweeps allow, plus a rounding
        // margin.
        Assert.InRange(tip, face - 0.01f, face + ContinuousSweeps.AllowedPenetration + 1e-4f);
        runner.Step(30);
        Assert.InRange(arrow.Transform.Position.Z + ArrowSize.Z / 2f, face - 0.05f, face + ContinuousSweeps.AllowedPenetration + 1e-3f);
        // Still one entry after 30 more steps: the arrow hasn't bounced away and struck again.
        Assert.Single(log.entries);
    }

    [Fact]
    public void WithoutContinuousModeAFastArrowPassesAThinBoard()
    {
        // The reason the mode exists: the same shot, not opted in, goes straight through.
        RigidBody arrow = null!;
        using var runner = new SceneRunner(world =>
        {
            Board(world, 0.05f);
            arrow = Arrow(world, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 150f), continuous: false);
        });
        var log = Log(arrow);
        runner.Step(10);
        Assert.Empty(log.entries);
        // The board is at z = 10, so this rules out an arrow that stopped without reporting a hit.
        Assert.True(arrow.Transform.Position.Z > 20f);
    }

    [Fact]
    public void SlantedFaceGivesItsOwnNormalAndTheArrowSlidesAlongIt()
    {
        RigidBody arrow = null!;
        var wallTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        // Turning -Z by 30 degrees about Y gives (-0.5, 0, -0.87), the direction the reported
        // normal must have.
        var faceNormal = Vector3.Transform(-Vector3.UnitZ, wallTurn);
        using var runner = new SceneRunner(world =>
        {
            // The front plane lies half of 0.05, that is 0.025, from the centre along the face
            // normal; the point check below subtracts this amount.
            var wall = Box(world, "Wall", new Vector3(0f, 1f, 12f), new Vector3(6f, 3f, 0.05f));
            wall.Transform.Rotation = wallTurn;
            arrow = Arrow(world, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 120f));
        });
        var log = Log(arrow);
        Assert.True(runner.StepUntil(() => log.entries.Count > 0, 60));
        var (point, normal) = log.points[0];
        Assert.Equal(faceNormal, normal, new Vector3Comparer(2e-3f));
        // The point lies on the front face's plane.
        Assert.Equal(0f, Vector3.Dot(point - new Vector3(0f, 1f, 12f), faceNormal) - 0.025f, 0.003f);
        // The part of the velocity into the face is gone; the part along it is kept.
        Assert.True(Vector3.Dot(arrow.Velocity, faceNormal) >= -1e-3f);
        // The flight makes 30 degrees with the face normal, so 120 * cos 30 = 104 m/s is lost and
        // 120 * sin 30 = 60 m/s along the face is kept.
        Assert.Equal(120f * MathF.Sin(MathF.PI / 6f), arrow.Velocity.Length(), 0.5f);
    }

    [Fact]
    public void KinematicAndDynamicBoardsAreStruckTooAndTheDynamicOneIsPushed()
    {
        RigidBody arrowOnKinematic = null!, arrowOnDynamic = null!, crate = null!;
        using var runner = new SceneRunner(world =>
        {
            // Gravity is off for the whole world, so the momentum given to the loose board isn't
            // mixed with a fall.
            world.Physics.Gravity = Vector3.Zero;
            var moving = Box(world, "Moving", new Vector3(0f, 1f, 10f), new Vector3(2f, 2f, 0.05f));
            Body(moving, kinematic: true, gravity: false);
            var loose = Box(world, "Loose", new Vector3(5f, 1f, 10f), new Vector3(2f, 2f, 0.05f));
            // If the arrow stays against the board, both share its momentum: 7 / 2.05 = 3.4 m/s,
            // within the tolerance around the 3.5 checked at the end.
            crate = Body(loose, gravity: false, mass: 2f);
            arrowOnKinematic = Arrow(world, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 140f));
            var second = Arrow(world, new Vector3(5f, 1f, 0f), new Vector3(0f, 0f, 140f));
            // Arrow gives each box the same name, so the second one is renamed to tell them apart.
            second.SceneObject.Name = "Second";
            arrowOnDynamic = second;
        });
        var first = Log(arrowOnKinematic);
        var other = Log(arrowOnDynamic);
        runner.Step(8);
        Assert.Equal(["hit Moving"], first.entries);
        Assert.Equal(["hit Loose"], other.entries);
        Assert.Equal(10f - 0.025f, first.points[0].Point.Z, 0.003f);
        Assert.Equal(10f - 0.025f, other.points[0].Point.Z, 0.003f);
        // The arrow's lost momentum (0.05 kg × 140 m/s) went into the loose board (2 kg): 3.5 m/s.
        Assert.Equal(3.5f, crate.Velocity.Z, 0.3f);
    }

    [Fact]
    public void TriggersAndIgnoredLayersAreNotStruck()
    {
        RigidBody arrow = null!;
        using var runner = new SceneRunner(world =>
        {
            Box(world, "Zone", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 0.05f), trigger: true);
            Box(world, "Glass", new Vector3(0f, 1f, 8f), new Vector3(2f, 2f, 0.05f), layer: 3);
            Board(world, 0.05f);
            arrow = Arrow(world, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 100f));
            // Set while the scene is being built, so the layer is in place before the arrow first
            // moves.
            arrow.SceneObject.Layer = 2;
            world.Physics.IgnoreLayerCollision(2, 3);
        });
        var log = Log(arrow);
        runner.Step(10);
        // Exits are filtered out, so the check doesn't depend on when the zone is left. The glass
        // at z = 8 stands between the two entries and must leave none.
        Assert.Equal(["enter Zone", "hit Board"], log.entries.Where(e => !e.StartsWith("exit")).ToList());
    }

    [Fact]
    public void AContinuousBodySlidingOnAFloorGoesAsFarAsAPlainOne()
    {
        // A grazing landing then a slide: the solver's friction, not the sweep, is what slows it.
        float Slide(bool continuous)
        {
            // Each call builds its own world with the same start values, so the mode is the only
            // difference between the two runs.
            RigidBody arrow = null!;
            using var runner = new SceneRunner(world =>
            {
                // The slide runs past 100 m, so the floor has to be large enough to keep the arrow
                // on it.
                Ground(world, 0f, 400f);
                arrow = Body(Box(world, "Arrow", new Vector3(0f, 1f, 0f), new Vector3(0.04f, 0.04f, 0.8f)), mass: 0.05f);
                arrow.ContinuousCollision = continuous;
                arrow.Velocity = new Vector3(0f, -5f, 40f);
            });
            runner.Step(90);
            Assert.InRange(arrow.Transform.Position.Y, 0.005f, 0.03f); // on the floor, half its 0.04 m thickness up
            return arrow.Transform.Position.Z;
        }
        float plain = Slide(false), swept = Slide(true);
        // Guards the comparison: two arrows that both stuck where they landed would agree as well.
        Assert.True(plain > 100f);
        Assert.Equal(plain, swept, plain * 0.05f); // the landing itself is swept: a little less lost there
    }

    [Fact]
    public void OptingOutAtRunTimeStopsTheSweeps()
    {
        RigidBody arrow = null!;
        using var runner = new SceneRunner(world =>
        {
            Board(world, 0.05f);
            arrow = Arrow(world, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 150f));
        });
        // One step is flown with the mode on, so the switch is made in mid-flight with the board
        // still ahead.
        runner.Step();
        arrow.ContinuousCollision = false;
        var log = Log(arrow);
        runner.Step(10);
        // No entry means that the arrow crossed the thin board unswept, as one does that never had
        // the mode.
        Assert.Empty(log.entries);
    }

    [Fact]
    public void SteadyFrameWithTenContinuousArrowsInFlightAllocatesNothing()
    {
        var arrows = new List<RigidBody>();
        using var runner = new SceneRunner(world =>
        {
            Ground(world, 0f, 400f);
            // Ten rows of ten posts, 18 m apart in z. The added 1.2 places them midway between the
            // arrows' lanes, which are 2.4 apart, so they stand close by without being struck.
            for (int i = 0; i < 100; i++)
                Box(world, $"Post{i}", new Vector3(-12f + (i % 10) * 2.4f + 1.2f, 1f, (i / 10) * 18f), new Vector3(0.3f, 2f, 0.3f));
            // Lanes run from x = -12 to 9.6. The boards below stand in lanes 5 to 9, at z from 65
            // to 85, so the hits don't come together.
            for (int i = 0; i < 10; i++)
                arrows.Add(Arrow(world, new Vector3(-12f + i * 2.4f, 1f, -160f), new Vector3(0f, 0f, 60f)));
            // Half of them strike a thin board while measured.
            for (int i = 5; i < 10; i++)
                Box(world, $"Board{i}", new Vector3(-12f + i * 2.4f, 1f, 40f + i * 5f), new Vector3(1f, 1f, 0.05f));
        });
        // ToList is needed to add the components now and only once; a lazy query would add them on
        // each enumeration.
        var hits = arrows.Select(a => a.SceneObject.AddComponent<HitCounter>()).ToList();
        runner.Step(60); // the runtime finishes its own first-time work in the early frames
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        runner.Step(120);
        // Read before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The first five lanes have no board, so these arrows must have kept their 60 m/s and
        // passed the posts.
        for (int i = 0; i < 5; i++) Assert.True(arrows[i].Velocity.Z > 59f && arrows[i].Transform.Position.Z > 80f);
        for (int i = 5; i < 10; i++) Assert.Equal(1, hits[i].hits);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Counts with an integer because ContactLog builds strings and grows lists, which would show
    /// up in the measured bytes.
    /// </summary>
    public sealed class HitCounter : Behaviour
    {
        public int hits;

        protected override void OnCollisionEnter(Collision collision) => hits++;
    }
}
