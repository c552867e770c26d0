using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.Tests.Physics;
using static Fletch.Engine.Tests.Fracture.FractureScene;

namespace Fletch.Engine.Tests.Fracture;

[Collection(AllocationCollection.Name)]
public class FractureAllocationTests
{
    [Fact]
    public void FlyingAndFadingPiecesAllocateNothingPerFrame()
    {
        MeshFracturer fracturer = null!;
        SceneObject target = null!;
        using var runner = new SceneRunner(world =>
        {
            PhysicsScene.Ground(world, 0f);
            fracturer = Fracturer(world, 16);
            target = Breakable(world, MeshBuilder.Sphere(0.5f, 11, 25), new Vector3(0f, 1f, 0f));
        });
        fracturer.Crack(target);
        fracturer.Explode(target);
        runner.StepSeconds(1f);
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Across the start of the fade (at 2 s) and on through it.
        runner.StepSeconds(1.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(16, fracturer.FlyingPieceCount);
        Assert.True(fracturer.CrackOf(target)!.Fading);
        Assert.Equal(0, allocated);
    }
}
