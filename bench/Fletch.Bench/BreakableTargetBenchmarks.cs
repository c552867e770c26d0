using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Targets;

namespace Fletch.Bench;

/// <summary>
/// The frame in which an arrow breaks the heaviest of the breakables, the water jar (its pieces
/// made and thrown, its breaking sound from the pool, its splash), and a frame a little later
/// with its pieces in flight, each in a bare range with a floor and a hub.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BreakableTargetBenchmarks
{
    SceneRunner runner = null!;
    SceneObject arrowTemplate = null!;
    TargetBreak jar = null!;

    [IterationSetup(Target = nameof(FrameOfTheJarBreaking))]
    public void ArrowAboutToStrike()
    {
        runner?.Dispose();
        arrowTemplate = PlayerRig.BuildArrowTemplate();
        runner = new SceneRunner(world =>
        {
            var hub = world.CreateObject("Hub");
            hub.Tag = Tags.GameManager;
            hub.AddComponent<GameManager>();
            var floor = world.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 10f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
            world.Spawn(BreakableTemplates.WaterJar(), new Vector3(0f, 0f, 12f), Quaternion.Identity);
        });
        runner.Step(2);
        jar = runner.World.FindObjectOfType<TargetBreak>()!;
        // Inside the jar's trigger, short of the jar: the next physics step reports the contact.
        var at = jar.Transform.Position + new Vector3(0f, 0.3f, 0f);
        runner.World.Spawn(arrowTemplate, at - new Vector3(0f, 0f, 1.5f), MathX.LookRotation(Vector3.UnitZ));
    }

    [Benchmark]
    public int FrameOfTheJarBreaking()
    {
        runner.Step();
        if (!jar.IsBroken) throw new InvalidOperationException("the jar did not break in this frame");
        return runner.World.FindObjectOfType<MeshFracturer>()!.FlyingPieceCount;
    }

    [IterationSetup(Target = nameof(FrameWithItsPiecesInFlight))]
    public void PiecesUnderWay()
    {
        ArrowAboutToStrike();
        runner.Step(10);
        if (!jar.IsBroken) throw new InvalidOperationException("the jar did not break");
    }

    [Benchmark]
    public int FrameWithItsPiecesInFlight()
    {
        runner.Step();
        return runner.World.FindObjectOfType<MeshFracturer>()!.FlyingPieceCount;
    }

    [GlobalCleanup]
    public void Cleanup() => runner?.Dispose();
}
