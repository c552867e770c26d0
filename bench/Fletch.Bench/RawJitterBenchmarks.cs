using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Bench;

/// <summary>
/// The yardstick for the engine's ray cast: the same 1,000 boxes and the same ray, cast straight
/// into a bare Jitter2 world, so the two medians give the engine's overhead as a ratio.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RawJitterBenchmarks
{
    World world = null!;
    readonly JVector origin = new(-5f, 13.5f, 13.5f);
    readonly JVector direction = Vector3.Normalize(new Vector3(32f, -1.5f, -1.5f));
    RigidBody expected = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        for (int i = 0; i < 1000; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f, 1f, 1f));
            body.Position = new JVector((i % 10) * 3f, (i / 10 % 10) * 3f, (i / 100) * 3f);
            body.MotionType = MotionType.Static;
            if (i == 446) expected = body;
        }
        if (!world.DynamicTree.RayCast(origin, direction, 100f, null, null, out var proxy, out _, out _)
            || (proxy as RigidBodyShape)?.RigidBody != expected)
            throw new InvalidOperationException("the raw ray should strike the box at (18, 12, 12), as the engine's does");
    }

    [Benchmark(Description = "raw Jitter2 ray cast vs 1,000 boxes")]
    public bool RayCast() => world.DynamicTree.RayCast(origin, direction, 100f, null, null, out _, out _, out _);
}
