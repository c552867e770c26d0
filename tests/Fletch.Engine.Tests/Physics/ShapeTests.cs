/*
 * Checks that collider shapes take their size and place from centre, scale, direction and mesh
 * points, and that rays and bodies meet those shapes. Each test builds its world in the callback
 * given to SceneRunner, which has filled any captured locals by the time the constructor returns.
 * The test then reads the colliders or queries at once, or steps the world first and looks at
 * where a body came to rest. The debug drawing test instead hands the physics world a Recorder and
 * examines the triangles it collected.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

public class ShapeTests
{
    static readonly Vector3[] CubeCorners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    /// <summary>
    /// The centre is the position plus the scaled local centre: (1 + 2 × 0.5, 2 + 0.5, 3) = (2,
    /// 2.5, 3). A sphere takes the largest scale, so radius 1 becomes 2 and it is 4 wide on each
    /// axis. A capsule scales its height along its own axis (3 × 2 = 6 on X, 3 × 1 = 3 on Z) and
    /// its radius by the larger of the other two scales, which gives widths of 1 and 2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> WorldBounds => new()
    {
        // collider on an object at (1, 2, 3) scaled (2, 1, 1): expected bounds centre and size
        { "box", new(2f, 2.5f, 3f), new(2f, 1f, 1f) },
        { "sphere", new(2f, 2.5f, 3f), new(4f, 4f, 4f) },
        { "capsule along Z", new(2f, 2.5f, 3f), new(2f, 2f, 3f) },
        { "capsule along X", new(2f, 2.5f, 3f), new(6f, 1f, 1f) },
        { "convex mesh", new(2f, 2.5f, 3f), new(2f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(WorldBounds))]
    public void WorldBoundsFollowCentreScaleAndDirection(string kind, Vector3 center, Vector3 size)
    {
        Collider collider = null!;
        using var runner = new SceneRunner(world =>
        {
            var obj = world.CreateObject(kind);
            obj.Transform.Position = new Vector3(1f, 2f, 3f);
            obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            collider = kind switch
            {
                "box" => obj.AddComponent<BoxCollider>(),
                "sphere" => obj.AddComponent<SphereCollider>(s => s.Radius = 1f),
                "capsule along Z" => obj.AddComponent<CapsuleCollider>(c => { c.Direction = Axis.Z; c.Height = 3f; }),
                "capsule along X" => obj.AddComponent<CapsuleCollider>(c => { c.Direction = Axis.X; c.Height = 3f; }),
                _ => obj.AddComponent<MeshCollider>(m => { m.Convex = true; m.SetMesh(CubeCorners, []); }),
            };
            collider.Center = new Vector3(0.5f, 0.5f, 0f);
        });
        var bounds = collider.Bounds;
        Assert.Equal(center, bounds.Center, new Vector3Comparer(0.01f));
        Assert.Equal(size, bounds.Size, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void TriangleMeshTerrainIsHitFromAboveAndCarriesBodies()
    {
        MeshCollider terrain = null!;
        RigidBody ball = null!;
        using var runner = new SceneRunner(world =>
        {
            var obj = world.CreateObject("Terrain");
            // Both triangles are wound so that (second − first) × (third − first) points to +Y,
            // which is the normal the ray from above must report.
            terrain = obj.AddComponent<MeshCollider>(m => m.SetMesh(
                [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)],
                [0, 2, 1, 0, 3, 2]));
            // The ball comes down where x = z, on the diagonal the two triangles share, so the
            // seam itself has to carry it.
            ball = Body(Ball(world, "Ball", new Vector3(1f, 2f, 1f)));
        });
        Assert.True(runner.World.Physics.Raycast(new Vector3(3f, 5f, -2f), -Vector3.UnitY, out var hit));
        Assert.Same(terrain, hit.Collider);
        Assert.Equal(new Vector3(3f, 0f, -2f), hit.Point, new Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-4f));
        runner.Step(90);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void ConvexFragmentFallsAndRestsOnItsHull()
    {
        RigidBody fragment = null!;
        using var runner = new SceneRunner(world =>
        {
            Ground(world);
            var obj = world.CreateObject("Fragment");
            obj.Transform.Position = new Vector3(0f, 2f, 0f);
            // A wedge: its hull, not its bounds, decides how it lies.
            obj.AddComponent<MeshCollider>(m => m.SetMesh(
                [new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), new(-0.5f, 0.4f, -0.5f), new(-0.5f, 0.4f, 0.5f)],
                []));
            fragment = obj.AddComponent<RigidBody>();
        });
        runner.Step(120);
        Assert.True(fragment.IsSleeping || fragment.Velocity.Length() < 0.05f);
        var bounds = fragment.GetComponent<MeshCollider>()!.Bounds;
        Assert.Equal(0f, bounds.Min.Y, 0.02f);
        // Lying on its base the wedge is 0.4 high. On its slope it would be about 0.37 high,
        // outside the tolerance, and on its back 1.
        Assert.Equal(0.4f, bounds.Size.Y, 0.02f);
    }

    sealed class Recorder : IPhysicsDebugDraw
    {
        public readonly List<(Vector3 A, Vector3 B, Vector3 C, Color Color)> Triangles = [];

        public void DrawSegment(Vector3 from, Vector3 to, Color color) { }

        public void DrawTriangle(Vector3 a, Vector3 b, Vector3 c, Color color) => Triangles.Add((a, b, c, color));
    }

    [Fact]
    public void DebugDrawOutlinesEveryColliderWhereItIs()
    {
        using var runner = new SceneRunner(world =>
        {
            Box(world, "Static", new Vector3(10f, 0f, 0f));
            Box(world, "Zone", new Vector3(-10f, 0f, 0f), trigger: true);
        });
        var recorder = new Recorder();
        runner.World.Physics.DebugDraw(recorder);
        // Two boxes of six faces, with two triangles to a face, make 24.
        Assert.Equal(24, recorder.Triangles.Count);
        var byColour = recorder.Triangles.GroupBy(t => t.Color).ToList();
        // The static box and the trigger must differ in colour, or the groups below could not be
        // told apart by place.
        Assert.Equal(2, byColour.Count);
        foreach (var group in byColour)
        {
            // The first triangle decides which box the group belongs to; the others must then lie
            // within half a unit of that box's centre, so a colour shared across both boxes fails.
            float x = group.First().A.X > 0f ? 10f : -10f;
            Assert.All(group, t => Assert.InRange(t.A.X, x - 0.51f, x + 0.51f));
        }
    }
}
