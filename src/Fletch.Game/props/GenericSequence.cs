using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Tweens;

namespace Fletch.Game.Props;

/// <summary>
/// The pop-up run, 9.6 s a cycle for ever: slide to world x −1.2, tip down flat, hold, stand up,
/// slide to x 0.5, tip down, hold, stand up faster, rest, and build the run again.
/// </summary>
public class GenericSequence : Behaviour
{
    public const float CycleSeconds = 9.6f;
    public const float LeftX = -1.2f;
    public const float RightX = 0.5f;

    static readonly Vector3 Flat = new(-90f, 0f, 0f);

    protected override void OnStart() => RestartTween();

    public void RestartTween()
    {
        var tweens = RequireWorld().Tweens;
        var t = Transform;
        tweens.Sequence()
            .Append(tweens.MoveX(t, LeftX, 1.5f))
            .Append(tweens.Rotate(t, Flat, 1f, RotateMode.Fast))
            .AppendInterval(1f)
            .Append(tweens.Rotate(t, Vector3.Zero, 1f, RotateMode.Fast))
            .Append(tweens.MoveX(t, RightX, 1.5f))
            .Append(tweens.Rotate(t, Flat, 1f, RotateMode.Fast))
            .AppendInterval(1f)
            .Append(tweens.Rotate(t, Vector3.Zero, 0.6f, RotateMode.Fast))
            .AppendInterval(1f)
            .AppendCallback(RestartTween);
    }
}
