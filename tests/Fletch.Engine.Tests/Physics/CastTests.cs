/*
 * Exercises the ray, line, sphere and all-hits casts against small scenes of axis-aligned boxes
 * whose faces lie at round coordinates, so expected distances can be worked out by hand. Range
 * builds the scene shared by the ray table, the movement test and the line test, and each use gets
 * its own runner. The remaining tests build scenes of their own. Most casts are made without
 * stepping the runner, so the queries have to work from the colliders as they stand after building
 * or moving.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

public class CastTests
{
    // A wall facing −Z with its face at z = 5, a trigger in front of it, a box on the
    // "ignore ray cast" layer to the side and a box on layer 9 above.
    static SceneRunner Range() => new(world =>
    {
        // Spans x from -2 to 2, y from 0 to 2 and z from 5 to 6, which puts the front face at 5.5
        // - 0.5 = 5.
        Box(world, "Wall", new Vector3(0f, 1f, 5.5f), new Vector3(4f, 2f, 1f));
        // Faces at z = 3 - 0.25 = 2.75 and 3 + 0.25 = 3.25; the two table rows that include
        // triggers strike one face each.
        Box(world, "Mist", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.5f), trigger: true);
        Box(world, "Hidden", new Vector3(6f, 1f, 5.5f), new Vector3(2f, 2f, 1f), layer: LayerMask.IgnoreRaycastLayer);
        Box(world, "High", new Vector3(0f, 5f, 5.5f), new Vector3(4f, 2f, 1f), layer: 9);
    });

    /// <summary>
    /// A null collider marks an expected miss, and the point and normal of such a row are not
    /// compared. The row name becomes the failure message of the found-or-not check.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, QueryTriggers, string?, Vector3, Vector3> Rays => new()
    {
        // name, origin, direction, max distance, mask, triggers, expected collider, point, normal
        { "straight at the wall", new(0f, 1f, 0f), Vector3.UnitZ, 100f, LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, "Wall", new(0f, 1f, 5f), -Vector3.UnitZ },
        { "unlimited reach", new(-1f, 1f, -1000f), Vector3.UnitZ, float.PositiveInfinity, LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, "Wall", new(-1f, 1f, 5f), -Vector3.UnitZ },
        { "direction need not be unit", new(1f, 1.5f, 0f), new(0f, 0f, 7f), 100f, LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, "Wall", new(1f, 1.5f, 5f), -Vector3.UnitZ },
        { "from above onto the top face", new(1f, 10f, 5.5f), -Vector3.UnitY, 100f, LayerMask.Of(0), QueryTriggers.Ignore, "Wall", new(1f, 2f, 5.5f), Vector3.UnitY },
        { "passes beside", new(3f, 1f, 0f), Vector3.UnitZ, 100f, LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, null, default, default },
        { "reaches exactly the face", new(0f, 1f, 0f), Vector3.UnitZ, 5f, LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, "Wall", new(0f, 1f, 5f), -Vector3.UnitZ },
        { "stops just short", new(0f, 1f, 0f), Vector3.UnitZ, 4.99f, LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, null, default, default },
        { "mask leaves the wall out", new(0f, 1f, 0f), Vector3.UnitZ, 100f, LayerMask.Of(9), QueryTriggers.Ignore, null, default, default },
        { "mask finds layer 9", new(0f, 5f, 0f), Vector3.UnitZ, 100f, LayerMask.Of(9), QueryTriggers.Ignore, "High", new(0f, 5f, 5f), -Vector3.UnitZ },
        { "default mask skips ignore-raycast", new(6f, 1f, 0f), Vector3.UnitZ, 100f, LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, null, default, default },
        { "everything finds ignore-raycast", new(6f, 1f, 0f), Vector3.UnitZ, 100f, LayerMask.Everything, QueryTriggers.Ignore, "Hidden", new(6f, 1f, 5f), -Vector3.UnitZ },
        { "trigger found when asked", new(0f, 1f, 0f), Vector3.UnitZ, 100f, LayerMask.DefaultRaycastLayers, QueryTriggers.Collide, "Mist", new(0f, 1f, 2.75f), -Vector3.UnitZ },
        { "start inside the wall skips it", new(0f, 1f, 5.5f), -Vector3.UnitZ, 100f, LayerMask.DefaultRaycastLayers, QueryTriggers.Ignore, null, default, default },
        { "start inside the wall sees the next", new(0f, 1f, 5.5f), -Vector3.UnitZ, 100f, LayerMask.DefaultRaycastLayers, QueryTriggers.Collide, "Mist", new(0f, 1f, 3.25f), Vector3.UnitZ },
        { "zero direction hits nothing", new(0f, 1f, 0f), Vector3.Zero, 100f, LayerMask.Everything, QueryTriggers.Collide, null, default, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RayTable(string name, Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers,
        string? expected, Vector3 point, Vector3 normal)
    {
        using var runner = Range();
        bool found = runner.World.Physics.Raycast(origin, direction, out var hit, maxDistance, mask, triggers);
        // The type test binds tighter than ==, so this compares found with (expected is not null).
        Assert.True(found == expected is not null, name);
        if (expected is null)
        {
            // A miss must also leave the result without a collider, so a caller that looks at the
            // hit sees no stale object.
            Assert.Null(hit.Collider);
            return;
        }
        Assert.Equal(expected, hit.Collider!.Name);
        // These boxes hang under no rigid body, so the reported transform is the collider's own.
        Assert.Same(hit.Collider.Transform, hit.Transform);
        Assert.Equal(point, hit.Point, new Vector3Comparer(1e-4f));
        Assert.Equal(normal, hit.Normal, new Vector3Comparer(1e-4f));
        // Distance is in world units whatever the direction's length: the row with direction (0,
        // 0, 7) starts at z = 0 and must report 5, not 5 / 7.
        Assert.Equal(Vector3.Distance(origin, point), hit.Distance, 1e-4f);
    }

    [Fact]
    public void RaycastSeesMovesMadeEarlierInTheSameFrameAndReportsTheBodysTransform()
    {
        using var runner = Range();
        var wall = runner.World.Find("Wall")!;
        // No step runs between this move and the cast, so the query itself must pick up the new
        // transform; the face goes from z = 5 to z = 7.
        wall.Transform.Position += new Vector3(0f, 0f, 2f);
        Assert.True(runner.World.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal(7f, hit.Distance, 1e-4f);

        // A collider on a child of a rigid body reports the body's transform.
        var cart = runner.World.CreateObject("Cart");
        cart.Transform.Position = new Vector3(20f, 0f, 0f);
        cart.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
        var panel = runner.World.CreateObject("Panel", cart.Transform);
        // World position is (20, 0, 0) + (0, 1, 3) = (20, 1, 3), and the unit box puts its near
        // face at z = 2.5, the distance expected below.
        panel.Transform.LocalPosition = new Vector3(0f, 1f, 3f);
        panel.AddComponent<BoxCollider>();
        Assert.True(runner.World.Physics.Raycast(new Vector3(20f, 1f, 0f), Vector3.UnitZ, out hit));
        Assert.Equal("Panel", hit.Collider!.Name);
        // The collider and the transform come from different objects here: the panel was struck,
        // but the body above it is what a caller would move.
        Assert.Same(cart.Transform, hit.Transform);
        Assert.Equal(2.5f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void LinecastStopsAtItsEnd()
    {
        using var runner = Range();
        var physics = runner.World.Physics;
        // The end lies 0.1 short of the face at z = 5, and in the next call 0.1 beyond it. The
        // trigger at z = 3 is crossed both times without counting.
        Assert.False(physics.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 4.9f), out _));
        Assert.True(physics.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 5.1f), out var hit));
        Assert.Equal(5f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void AllHitsRayThroughThreeBoxesReturnsThemNearestFirst()
    {
        using var runner = new SceneRunner(world =>
        {
            // Built out of order so that tree order is not distance order.
            Box(world, "Far", new Vector3(0f, 0f, 9f));
            Box(world, "Near", new Vector3(0f, 0f, 3f));
            Box(world, "Middle", new Vector3(0f, 0f, 6f));
            Box(world, "Veil", new Vector3(0f, 0f, 4.5f), trigger: true);
        });
        // Larger than the number of hits, so entries past the returned count must be left out when
        // reading it.
        var hits = new RaycastHit[8];
        int count = runner.World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f);
        Assert.Equal(3, count);
        Assert.Equal(["Near", "Middle", "Far"], hits.Take(count).Select(h => h.Collider!.Name));
        // Each distance is the box centre minus its half depth of 0.5, such as 3 - 0.5 = 2.5.
        // Rounding to four decimals allows an exact comparison of the sequence.
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Take(count).Select(h => MathF.Round(h.Distance, 4)));
        Assert.All(hits.Take(count), h => Assert.Equal(-Vector3.UnitZ, h.Normal, new Vector3Comparer(1e-4f)));

        // Triggers on request; a short buffer keeps the nearest; the range limits.
        Assert.Equal(4, runner.World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f, triggers: QueryTriggers.Collide));
        // The veil's near face is at 4.5 - 0.5 = 4, between 2.5 and 5.5, so it takes the second
        // place.
        Assert.Equal("Veil", hits[1].Collider!.Name);
        var two = new RaycastHit[2];
        // The return value is the number written, which the buffer's length caps at 2 although
        // three boxes lie on the ray.
        Assert.Equal(2, runner.World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, two, 100f));
        Assert.Equal(["Near", "Middle"], two.Select(h => h.Collider!.Name));
        // A range of 6 takes in the faces at 2.5 and 5.5 and leaves out the one at 8.5.
        Assert.Equal(2, runner.World.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 6f));
        // From inside the first box: it is left out.
        Assert.Equal(2, runner.World.Physics.RaycastAll(new Vector3(0f, 0f, 3f), Vector3.UnitZ, hits, 100f));
    }

    [Fact]
    public void SphereCastReportsTheSurfacePointAndHowFarTheCentreMoved()
    {
        CharacterMover player = null!;
        using var runner = new SceneRunner(world =>
        {
            Ground(world);
            var obj = world.CreateObject("Player");
            obj.Transform.Position = new Vector3(0f, 3f, 0f);
            player = obj.AddComponent<CharacterMover>();
        });
        var physics = runner.World.Physics;
        // From the player's centre, inside its own capsule: the capsule is skipped, the ground found.
        Assert.True(physics.SphereCast(new Vector3(0.5f, 3f, 0f), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ground", hit.Collider!.Name);
        // The centre travels from y = 3 until the sphere of radius 0.5 touches y = 0, so it moves
        // 3 - 0.5 = 2.5; the distance to the contact point itself would be 3.
        Assert.Equal(2.5f, hit.Distance, 1e-3f);
        // The point lies on the ground under the sphere's centre, not at the centre's resting
        // place half a unit higher.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), hit.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));

        // The sphere needs 2.5 of travel to touch the ground, so 2.4 ends just before contact.
        Assert.False(physics.SphereCast(new Vector3(0f, 3f, 0f), 0.5f, -Vector3.UnitY, out _, 2.4f));
        // Nothing stands above, so a hit here could only be the player's own capsule around the
        // starting point.
        Assert.False(physics.SphereCast(new Vector3(0f, 3f, 0f), 0.5f, Vector3.UnitY, out _, 10f));
    }
}
