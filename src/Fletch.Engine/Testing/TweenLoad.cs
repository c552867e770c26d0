using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Tweens;

namespace Fletch.Engine.Testing;

/// <summary>
/// A steady load of running tweens for cost checks and benchmarks: in turn a yoyo move, a looping
/// eased rotation, an incremental bounce and a looping sequence, one object each.
/// </summary>
public static class TweenLoad
{
    public static void Start(World w, int count)
    {
        for (int i = 0; i < count; i++)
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
    }
}
