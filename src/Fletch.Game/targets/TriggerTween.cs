using System.Collections;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Tweens;

namespace Fletch.Game.Targets;

/// <summary>
/// Each time it is enabled, swings its object to <see cref="vectorRot"/>, rests 5 s, swings to
/// <see cref="vectorRot2"/>, then switches itself off (the object keeps that rotation).
/// </summary>
public class TriggerTween : Behaviour
{
    public Vector3 vectorRot;
    public Vector3 vectorRot2;
    public float time;
    public float initTime;
    public RotateMode rotateMode;

    /// <summary>Passed with a single loop, so it changes nothing.</summary>
    public LoopType loopType;

    public Ease ease;

    /// <summary>Declared for content that sets them; never read.</summary>
    public SceneObject? rotTarget;
    public Transform? childTransform;

    protected override void OnEnable() => StartRoutine(SomeRoutine());

    public IEnumerator SomeRoutine()
    {
        var first = Swing(vectorRot);
        yield return first.WaitForCompletion();
        yield return Wait.Seconds(5f);
        var second = Swing(vectorRot2);
        yield return second.WaitForCompletion();
        Enabled = false;
        Log.Debug("Tween completed!");
    }

    Tweener Swing(Vector3 euler) =>
        RequireWorld().Tweens.Rotate(Transform, euler, time, rotateMode).SetLoops(1, loopType).SetEase(ease).SetDelay(initTime);
}
