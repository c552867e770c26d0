using Fletch.Engine.Testing;
using Fletch.Game.Scenes;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class FrameAllocationTests
{
    [WindowFact]
    public void Steady_frames_of_the_demo_range_allocate_nothing()
    {
        using var window = new HiddenWindow(DemoScene.Build);
        window.Host.RenderToTexture = false;
        for (int i = 0; i < 20; i++) window.Host.Frame(); // uploads, shader compiles and pools settle
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) window.Host.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
