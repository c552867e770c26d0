using System.Collections;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>
/// A hanging sack. An arrow drops it, pushed along world +z at the point it struck (the arrow's
/// own position while its ray has struck nothing), without counting: a basket counts it
/// (<see cref="BasketCollider"/>). A sack that touches the ground (a trigger tagged "Ground")
/// hangs in its place again 1 s later, still and ready for the next arrow.
/// </summary>
public class TargetBreakOffSack : Behaviour
{
    public float forceToApply;
    public RaycastHit hit;
    public Vector3 sackPosition;
    public Quaternion sackRot;

    /// <summary>Declared for content; never read.</summary>
    public SceneObject? trigerObject;

    protected override void OnStart()
    {
        sackPosition = Transform.LocalPosition;
        sackRot = Transform.LocalRotation;
        if (GetComponent<RigidBody>() is null) Log.Error($"{Name}: TargetBreakOffSack has no rigid body on its object");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Arrow))
        {
            // Only a hanging sack takes arrows: once it falls its collider is solid, and a second
            // arrow of the same step must not push it twice.
            if (GetComponent<Collider>() is { IsTrigger: false }) return;
            if (GetComponent<IsCameraObject>() is not null)
            {
                var p = other.Transform.Position;
                CameraMoover.Instance?.CallShotCam(p.X, p.Y, p.Z);
            }
            if (other.GetComponent<ArrowScript3>() is not { } arrow) return;
            hit = BreakablePush.StruckAt(arrow);
            ProcessShot(hit, Vector3.UnitZ, other.SceneObject);
        }
        else if (other.CompareTag(Tags.Ground)) StartRoutine(RespawnSack());
    }

    /// <summary>Drops the sack, pushed at <paramref name="hit"/>'s point, and removes the arrow 0.1 s later; <paramref name="dir"/> is not used.</summary>
    public void ProcessShot(RaycastHit hit, Vector3 dir, SceneObject other)
    {
        BreakablePush.Drop(this, forceToApply, hit.Point);
        Destroy(other, 0.1f);
    }

    /// <summary>Hangs the sack back where it was recorded at start, 1 s after it touched the ground.</summary>
    public IEnumerator RespawnSack()
    {
        yield return Wait.Seconds(1f);
        Transform.LocalPosition = sackPosition;
        Transform.LocalRotation = sackRot;
        if (GetComponent<RigidBody>() is { } body)
        {
            // Still again: a kinematic body would otherwise carry on with the fall's velocity.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        if (GetComponent<CapsuleCollider>() is { } capsule) capsule.IsTrigger = true;
    }
}
