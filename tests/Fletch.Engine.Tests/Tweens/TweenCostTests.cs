using System.Diagnostics;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Engine.Tweens;
using Xunit.Abstractions;

namespace Fletch.Engine.Tests.Tweens;

[Xunit.Collection(AllocationCollection.Name)]
public class TweenCostTests(ITestOutputHelper output)
{
    [Fact]
    public void Advancing_a_thousand_running_tweens_allocates_nothing()
    {
        using var runner = new SceneRunner(w =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = w.CreateObject($"o{i}");
                switch (i % 4)
                {
                    case 0: w.Tweens.Move(o.Transform, new Vector3(i, 2, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                    case 1: w.Tweens.Rotate(o.Transform, new Vector3(0, 270, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.InOutSine).SetLoops(-1); break;
                    case 2: w.Tweens.MoveY(o.Transform, 3f, 0.7f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Incremental); break;
                    default:
                        w.Tweens.Sequence()
                            .Append(w.Tweens.MoveX(o.Transform, 1f, 0.5f))
                            .AppendInterval(0.2f)
                            .Append(w.Tweens.Rotate(o.Transform, new Vector3(-90, 0, 0), 0.5f))
                            .SetLoops(-1);
                        break;
                }
            }
        });
        runner.Step(10); // every tween begun, steps moved out of the engine's list
        var tweens = runner.World.Tweens;
        Assert.Equal(1000, tweens.Count);

        const float dt = 1f / 60f;
        for (int i = 0; i < 200; i++) tweens.Advance(dt, dt); // warm up
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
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
        Assert.Equal(1000, tweens.Count);
    }
}
