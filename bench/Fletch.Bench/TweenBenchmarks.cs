/*
 * Times one advance of 1,000 tweens, on a scene that Setup builds once and every measured call
 * then moves further on.
 */
using BenchmarkDotNet.Attributes;
using Fletch.Engine.Testing;
using Fletch.Engine.Tweens;

namespace Fletch.Bench;

/// <summary>One frame of 1,000 running tweens: moves, rotations, bounces and looping sequences.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    SceneRunner runner = null!;
    TweenEngine tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        runner = new SceneRunner(w => TweenLoad.Start(w, 1000));
        runner.Step(10);
        tweens = runner.World.Tweens;
        // Fewer tweens left after the ten steps would make the timing look too good.
        if (tweens.Count != 1000) throw new InvalidOperationException($"expected 1,000 running tweens, found {tweens.Count}");
    }

    [Benchmark(Description = "tween advance: 1,000 running tweens")]
    public int Advance()
    {
        // Called directly, so the rest of the frame stays out of the measurement.
        tweens.Advance(1f / 60f, 1f / 60f);
        return tweens.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();
}
