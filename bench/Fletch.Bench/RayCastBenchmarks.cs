using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Fletch.Bench;

/// <summary>
/// The engine's ray cast against a bare Jitter2 cast, in one run and on the very same 1,000 boxes:
/// the raw cast goes straight into the tree of the world the engine's cast uses, so the ratio
/// column is the engine's own overhead (its filter, layer and trigger checks, and turning the
/// result into a hit), nothing else.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RayCastBenchmarks
{
    SceneRunner boxes = null!;
    PhysicsWorld physics = null!;
    DynamicTree tree = null!;

    // Through the gaps of the grid, down onto the box at (18, 12, 12) about 22 m away.
    static readonly Vector3 Origin = new(-5f, 13.5f, 13.5f);
    static readonly Vector3 Direction = Vector3.Normalize(new Vector3(32f, -1.5f, -1.5f));

    [GlobalSetup]
    public void Setup()
    {
        // 1,000 boxes on a 10 × 10 × 10 grid, 3 m apart.
        boxes = new SceneRunner(world =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var obj = world.CreateObject($"Box{i}");
                obj.Transform.Position = new Vector3((i % 10) * 3f, (i / 10 % 10) * 3f, (i / 100) * 3f);
                obj.AddComponent<BoxCollider>();
            }
        });
        physics = boxes.World.Physics;
        if (!physics.Raycast(Origin, Direction, out var hit, 100f) || hit.Collider!.Name != "Box446")
            throw new InvalidOperationException($"the engine's ray should strike Box446 after 22 m of gaps, got {hit}");
        tree = physics.Simulation.DynamicTree;
        if (!tree.RayCast(Origin, Direction, 100f, null, null, out var proxy, out _, out _)
            || physics.Bodies.OwnerOf((RigidBodyShape)proxy!) != hit.Collider)
            throw new InvalidOperationException("the raw ray should strike the same box as the engine's");
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2 ray cast vs 1,000 boxes")]
    public bool Raw() => tree.RayCast(Origin, Direction, 100f, null, null, out _, out _, out _);

    [Benchmark(Description = "engine ray cast vs 1,000 boxes")]
    public bool Engine() => physics.Raycast(Origin, Direction, out _, 100f);

    [GlobalCleanup]
    public void Cleanup() => boxes.Dispose();
}
