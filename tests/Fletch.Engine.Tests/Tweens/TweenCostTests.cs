/*
 * Measures what advancing 1,000 running tweens costs, in time and in allocated bytes. The scene is
 * stepped until the tweens have begun, the manager is warmed up, and Advance is then called
 * directly so that nothing else in a frame is counted. The time is only reported; the allocations
 * must be zero.
 */
using System.Diagnostics;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Xunit.Abstractions;

namespace Fletch.Engine.Tests.Tweens;

[Xunit.Collection(AllocationCollection.Name)]
public class TweenCostTests(ITestOutputHelper output)
{
    [Fact]
    public void Advancing_a_thousand_running_tweens_allocates_nothing()
    {
        using var runner = new SceneRunner(w => TweenLoad.Start(w, 1000));
        runner.Step(10); // every tween begun, steps moved out of the engine's list
        var tweens = runner.World.Tweens;
        Assert.Equal(1000, tweens.Count);

        const float dt = 1f / 60f;
        for (int i = 0; i < 200; i++) tweens.Advance(dt, dt); // warm up
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // One frame is measured alone, so a cost per frame shows apart from one that appears now
        // and then over many frames.
        tweens.Advance(dt, dt);
        long oneFrame = GC.GetAllocatedBytesForCurrentThread() - before;

        const int frames = 2000;
        var watch = Stopwatch.StartNew();
        Allocations.Settle();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) tweens.Advance(dt, dt);
        long many = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();

        output.WriteLine($"1,000 running tweens: {watch.Elapsed.TotalMicroseconds / frames:0.0} µs per frame, {oneFrame} B in one frame, {many} B in {frames} frames");
        Assert.Equal(0, oneFrame);
        Assert.Equal(0, many);
        // The load must still be whole, or the zero could come from tweens that had ended.
        Assert.Equal(1000, tweens.Count);
    }
}
