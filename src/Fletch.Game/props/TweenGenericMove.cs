using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Tweens;

namespace Fletch.Game.Props;

/// <summary>Hands its object to the tween library at start: an endless move by <see cref="vectorRot"/> from where it stands.</summary>
public class TweenGenericMove : Behaviour
{
    /// <summary>Offset of the move's end from the start position, in world units.</summary>
    public Vector3 vectorRot;
    public float time;
    public LoopType loopType;
    public Ease ease;

    protected override void OnStart()
    {
        var tweens = RequireWorld().Tweens;
        tweens.Initialize(recycleTweens: false, safeMode: true, logLevel: LogLevel.Error);
        tweens.Move(Transform, Transform.Position + vectorRot, time, snapping: false).SetLoops(-1, loopType).SetEase(ease);
    }
}
