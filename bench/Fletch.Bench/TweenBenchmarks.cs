using System.Numerics;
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
        runner = new SceneRunner(w =>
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
        runner.Step(10);
        tweens = runner.World.Tweens;
        if (tweens.Count != 1000) throw new InvalidOperationException($"expected 1,000 running tweens, found {tweens.Count}");
    }

    [Benchmark(Description = "tween advance: 1,000 running tweens")]
    public int Advance()
    {
        tweens.Advance(1f / 60f, 1f / 60f);
        return tweens.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => runner.Dispose();
}
