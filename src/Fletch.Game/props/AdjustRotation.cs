using System.Collections;
using Fletch.Engine.Core;

namespace Fletch.Game.Props;

/// <summary>Left on older props: at start it waits half a second and copies a rotation it never set; nothing can see it.</summary>
public class AdjustRotation : Behaviour
{
    float initRotEuler = 0f; // never changed: what it copies is always 0
    float oldInitRotY;

    protected override void OnStart() => StartRoutine(CheckInitRot());

    public void CallRotationRoutine() => StartRoutine(CheckInitRot());

    public IEnumerator CheckInitRot()
    {
        yield return Wait.Seconds(0.5f);
        ChangetRotSurvival();
        oldInitRotY = initRotEuler;
        yield return null;
    }

    public void ChangetRotSurvival() { }

    /// <summary>The copied value (always 0).</summary>
    public float OldInitRotY => oldInitRotY;
}
