/*
 * Asserts that a settled scene draws thirty frames without allocating managed memory on the
 * calling thread. Both tests pass a scene builder to one helper, which warms the window up and
 * compares the thread's allocation counter before and after.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Game.Content;
using Fletch.Game.Presentation;
using Fletch.Game.Scenes;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class FrameAllocationTests
{
    [WindowFact]
    public void Steady_frames_of_the_demo_range_allocate_nothing() => AssertSteadyFramesAllocateNothing(DemoScene.Build);

    [WindowFact]
    public void Steady_frames_with_the_warm_grade_and_the_scenery_viewer_allocate_nothing() => AssertSteadyFramesAllocateNothing(world =>
    {
        world.Settings.SetInt(SettingsKeys.Effects, 1);
        SceneryScene.Build(world);
        CameraEffects.AddTo(world);
    });

    static void AssertSteadyFramesAllocateNothing(Action<World> build)
    {
        using var window = new HiddenWindow(build);
        // HiddenWindow asks for off-screen rendering, so this has to come before the first frame.
        window.Host.RenderToTexture = false;
        for (int i = 0; i < 20; i++) window.Host.Frame(); // uploads, shader compiles and pools settle
        Allocations.Settle();
        // This counter ignores other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) window.Host.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
