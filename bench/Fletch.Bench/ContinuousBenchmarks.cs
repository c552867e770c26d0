using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;

namespace Fletch.Bench;

/// <summary>
/// What continuous collision costs: one physics step of a world of 1,000 static boxes with one
/// arrow flying at 100 m/s down a gap between them, with the arrow opted in and without. The
/// difference is the price of one continuous body per step. The sweep on its own: one arrow
/// swept over 2 m of the grid, the work continuous mode adds to each step of each opted-in body.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ContinuousBenchmarks
{
    SceneRunner sweptWorld = null!, plainWorld = null!;
    RigidBody sweptArrow = null!, plainArrow = null!;

    static readonly Vector3 Launch = new(4.5f, 4.5f, -5f);

    [GlobalSetup]
    public void Setup()
    {
        sweptWorld = Build(true, out sweptArrow);
        plainWorld = Build(false, out plainArrow);

        // The sweep must be doing its work: aimed at a box, the arrow stops on its face.
        var aimed = Build(true, out var probe);
        probe.Transform.Position = new Vector3(3f, 3f, -5f);
        probe.Velocity = new Vector3(0f, 0f, 100f);
        for (int i = 0; i < 10; i++) aimed.World.Physics.Step(GameClock.FixedStep);
        float tip = probe.Transform.Position.Z + 0.35f;
        aimed.Dispose();
        if (MathF.Abs(tip - -0.5f) > 0.01f) throw new InvalidOperationException($"the arrow should stop on the face at z = -0.5, its tip is at {tip}");
    }

    [Benchmark(Description = "sweep of one continuous arrow over 2 m")]
    public void SweepOnly()
    {
        var physics = sweptWorld.World.Physics;
        var body = sweptArrow.link!.Body;
        body.Position = new Jitter2.LinearMath.JVector(4.5f, 4.5f, 10f);
        physics.Continuous.BeforeStep();
        body.Position = new Jitter2.LinearMath.JVector(4.5f, 4.5f, 12f);
        physics.Continuous.AfterStep();
    }

    static SceneRunner Build(bool continuous, out RigidBody arrow)
    {
        RigidBody made = null!;
        var runner = new SceneRunner(world =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var obj = world.CreateObject($"Box{i}");
                obj.Transform.Position = new Vector3((i % 10) * 3f, (i / 10 % 10) * 3f, (i / 100) * 3f);
                obj.AddComponent<BoxCollider>();
            }
            var shaft = world.CreateObject("Arrow");
            shaft.Transform.Position = Launch;
            shaft.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.05f, 0.05f, 0.7f));
            made = shaft.AddComponent<RigidBody>(rb =>
            {
                rb.UseGravity = false;
                rb.Mass = 0.05f;
                rb.ContinuousCollision = continuous;
            });
        });
        runner.Step();
        arrow = made;
        Restart(arrow);
        return runner;
    }

    static void Restart(RigidBody arrow)
    {
        arrow.Transform.Position = Launch;
        arrow.Velocity = new Vector3(0f, 0f, 100f);
    }

    static float Step(SceneRunner runner, RigidBody arrow)
    {
        runner.World.Physics.Step(GameClock.FixedStep);
        // Down the gap between the grid's columns and back to the start, so it is always in flight.
        if (arrow.Transform.Position.Z > 35f) Restart(arrow);
        return arrow.Transform.Position.Z;
    }

    [Benchmark(Baseline = true, Description = "step: 1,000 boxes, one arrow")]
    public float PlainStep() => Step(plainWorld, plainArrow);

    [Benchmark(Description = "step: 1,000 boxes, one continuous arrow")]
    public float ContinuousStep() => Step(sweptWorld, sweptArrow);

    [GlobalCleanup]
    public void Cleanup()
    {
        sweptWorld.Dispose();
        plainWorld.Dispose();
    }
}
