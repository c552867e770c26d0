using System.Collections;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>
/// A launcher: 2 s after start it throws <see cref="objectTarget"/> straight up with a spin;
/// when the object (its collider tagged "Fracturer") falls back into the launcher's trigger it
/// is held there, still spinning, and thrown again 2 s later, for as long as the launcher lives.
/// Every catch starts its own throw: one made while an earlier throw still waits makes two.
/// Once the thrown object is gone (broken) the launcher has nothing more to throw.
/// </summary>
public class ThrowTarget : Behaviour
{
    public SceneObject? objectTarget;
    public float force = 2f;

    /// <summary>The relative torque each throw adds, about the launcher's up axis.</summary>
    public const float SpinTorque = 35f;

    protected override void OnStart()
    {
        if (objectTarget?.GetComponentInChildren<RigidBody>() is null) Log.Error($"{Name}: ThrowTarget has no body to throw (objectTarget)");
        StartRoutine(ThrowTargetCR());
    }

    /// <summary>Waits 2 s, then throws the target once.</summary>
    public IEnumerator ThrowTargetCR()
    {
        yield return Wait.Seconds(2f);
        if (objectTarget is null || objectTarget.IsDestroyed || objectTarget.GetComponentInChildren<RigidBody>() is not { } rb) yield break;
        rb.UseGravity = true;
        rb.AddForce(force * Vector3.UnitY, ForceMode.Impulse);
        rb.AddRelativeTorque(SpinTorque * Transform.Up, ForceMode.Force);
        yield return null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Fracturer)) return;
        if (other.SceneObject.GetComponentInChildren<RigidBody>() is not { } rb) return;
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        StartRoutine(Hold(rb));
        StartRoutine(ThrowTargetCR());
    }

    // The physics prepares each step's pull of gravity at the end of the step before: a body
    // caught after a step still takes one more step of it. Stop it again a frame later, unless
    // it has been thrown since.
    static IEnumerator Hold(RigidBody rb)
    {
        yield return null;
        if (!rb.IsDestroyed && !rb.UseGravity) rb.Velocity = Vector3.Zero;
    }
}
