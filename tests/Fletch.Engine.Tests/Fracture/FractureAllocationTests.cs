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
    [Theory]
    [InlineData("sphere")]
    [InlineData("bottle with a neck")]
    public void FlyingAndFadingPiecesAllocateNothingPerFrame(string kind)
    {
        MeshFracturer fracturer = null!;
        SceneObject target = null!;
        using var runner = new SceneRunner(world =>
        {
            PhysicsScene.Ground(world, 0f);
            fracturer = Fracturer(world, 16);
            target = kind == "sphere"
                ? Breakable(world, MeshBuilder.Sphere(0.5f, 11, 25), new Vector3(0f, 1f, 0f))
                : Bottle(world, new Vector3(0f, 1f, 0f));
        });
        fracturer.Crack(target);
        fracturer.Explode(target);
        // The pieces' first landings on the ground (the bottle's neck falls from higher, until about
        // 1.1 s) set up the physics' contacts; measure once they have.
        runner.StepSeconds(1.5f);
        // Across the start of the fade (at 2 s) and on through it.
        long allocated = Allocations.Count(() => runner.StepSeconds(1f));
        Assert.Equal(16, fracturer.FlyingPieceCount);
        Assert.True(fracturer.CrackOf(target)!.Fading);
        Assert.Equal(0, allocated);
    }
}
