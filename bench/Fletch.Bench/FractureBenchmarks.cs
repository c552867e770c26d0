using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Bench;

/// <summary>
/// Cracking a 500-triangle sphere into 16 pieces (what a breakable target pays at its start),
/// cracking a bottle of two parts (a body and a turned neck of four bands) into 16, and
/// exploding a cracked 16-piece target (what its hit pays).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FractureBenchmarks
{
    SceneRunner runner = null!;
    MeshFracturer fracturer = null!;
    SceneObject target = null!;
    SceneObject fresh = null!;
    SceneObject bottle = null!;

    [GlobalSetup]
    public void Setup()
    {
        var mesh = MeshBuilder.Sphere(0.5f, 11, 25);
        if (mesh.TriangleCount != 500) throw new InvalidOperationException($"the sphere has {mesh.TriangleCount} triangles, not 500");
        runner = new SceneRunner(world =>
        {
            fracturer = world.CreateObject("Fracturer").AddComponent<MeshFracturer>(f => f.PieceCount = 16);
            target = world.CreateObject("Target");
            target.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = new Material(Color.Gray);
            });
            bottle = world.CreateObject("Bottle");
            bottle.Transform.Position = new Vector3(3f, 0f, 0f);
            bottle.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Cylinder(0.3f, 0.8f, 12));
            var neck = world.CreateObject("Neck", bottle.Transform);
            neck.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            neck.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Lathe(
                [new(0f, 0f), new(0.3f, 0f), new(0.12f, 0.15f), new(0.1f, 0.35f), new(0.13f, 0.37f), new(0.13f, 0.4f), new(0f, 0.4f)], 12));
        });
        fracturer.Crack(target);
        if (fracturer.CrackOf(target)!.Pieces.Length != 16) throw new InvalidOperationException("the crack did not make 16 pieces");
    }

    [Benchmark]
    public int Crack500TrianglesInto16()
    {
        fracturer.Crack(target);
        return fracturer.CrackOf(target)!.Pieces.Length;
    }

    [Benchmark]
    public int CrackTwoPartBottleInto16()
    {
        fracturer.Crack(bottle);
        return fracturer.CrackOf(bottle)!.Pieces.Length;
    }

    [IterationSetup(Target = nameof(Explode16Pieces))]
    public void CrackAFreshTarget()
    {
        // Long enough for the last round's pieces to be removed, so every explosion meets the same scene.
        runner.Step(100);
        if (fracturer.FlyingPieceCount != 0) throw new InvalidOperationException("pieces outlived their lifetime");
        fresh = runner.World.CreateObject("Fresh");
        fresh.Transform.Position = new Vector3(0f, 1f, 0f);
        fresh.AddComponent<MeshRenderer>(r => r.Mesh = target.GetComponent<MeshRenderer>()!.Mesh);
        fracturer.Crack(fresh);
    }

    [Benchmark]
    public int Explode16Pieces()
    {
        fracturer.Explode(fresh);
        return fracturer.FlyingPieceCount;
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();
}
