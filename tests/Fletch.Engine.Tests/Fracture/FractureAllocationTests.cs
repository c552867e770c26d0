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
        Allocations.Settle();
        // Across the start of the fade (at 2 s) and on through it, frame by frame. A piece that
        // tumbles into a contact arrangement never seen before may grow the physics' pools once (a
        // few hundred bytes, in some runs and not others, as the pieces settle differently); what
        // must never happen is a frame that allocates again and again.
        int frames = (int)MathF.Round(1f / runner.FrameSeconds);
        int allocatingFrames = 0;
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.Step();
            long frame = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame > 0) allocatingFrames++;
            allocated += frame;
        }
        Assert.Equal(16, fracturer.FlyingPieceCount);
        Assert.True(fracturer.CrackOf(target)!.Fading);
        Assert.True(allocatingFrames <= 1 && allocated < 1024,
            $"{allocated} B over {allocatingFrames} of {frames} frames");
    }
}
