using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Tweens;

namespace Fletch.Game.Props;

/// <summary>
/// Hands its object to the tween library at start: an endless rotation to <see cref="vectorRot"/>
/// after <see cref="initTime"/>. The tween is the library's: disabling this component later does
/// not stop it; destroying the object does.
/// </summary>
public class TweenGenericRotate : Behaviour
{
    public Vector3 vectorRot;
    public float time;
    public float initTime;
    public RotateMode rotateMode;
    public LoopType loopType;
    public Ease ease;

    protected override void OnStart()
    {
        var tweens = RequireWorld().Tweens;
        tweens.Initialize(recycleTweens: false, safeMode: true, logLevel: LogLevel.Error);
        tweens.Rotate(Transform, vectorRot, time, rotateMode).SetLoops(-1, loopType).SetEase(ease).SetDelay(initTime);
    }
}
