/*
 * Hands the tween library an endless, delayed rotation of the assigned transform, reading the
 * fields once in OnStart, so they must be set before then and later changes do not reach the
 * running tween.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Tweens;

namespace Fletch.Game.Props;

/// <summary>As <see cref="TweenGenericRotate"/>, applied to <see cref="childTransform"/>.</summary>
public class TweenGenericRotateChild : Behaviour
{
    public Vector3 vectorRot;
    public float time;
    public float initTime;
    public RotateMode rotateMode;
    public LoopType loopType;
    public Ease ease;
    public Transform? childTransform;

    /// <summary>Declared for content that sets it; never read.</summary>
    public Animator? coffinAnim;

    protected override void OnStart()
    {
        var tweens = RequireWorld().Tweens;
        // Comes before the null check, so this call is made even when there is no child to turn.
        tweens.Initialize(recycleTweens: false, safeMode: true, logLevel: LogLevel.Error);
        if (childTransform is null)
        {
            Log.Error($"{Name}: TweenGenericRotateChild has no child (childTransform) to turn");
            return;
        }
        // The tween is not kept, so this class has no handle to stop or alter it; the -1 loop
        // count makes it endless.
        tweens.Rotate(childTransform, vectorRot, time, rotateMode).SetLoops(-1, loopType).SetEase(ease).SetDelay(initTime);
    }
}
