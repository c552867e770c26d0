using System.Numerics;
using Fletch.Engine.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletch.Engine.Physics;

// One simulated body and what it stands for: a rigid body component with its colliders, a
// collider without a rigid body (static, following its transform), or a character mover.
internal sealed class BodyLink : TransformFollower
{
    public BodyLink(PhysicsWorld physics, JBody body, Transform host, RigidBody? rigid, CharacterMover? mover)
    {
        Physics = physics;
        Body = body;
        Host = host;
        Rigid = rigid;
        Mover = mover;
        BeginContact = OnBeginContact;
        EndContact = OnEndContact;
        body.BeginCollide += BeginContact;
        body.EndCollide += EndContact;
        JoinHost();
    }

    /// <summary>
    /// Grows with each body put in the engine's list: sorting by it gives the list's order, the
    /// order bodies were made or taken back in.
    /// </summary>
    public long Sequence { get; private set; }

    bool onHost;

    /// <summary>Starts following the host: its moves are looked at from now, after every body already in the list.</summary>
    public void JoinHost()
    {
        if (onHost) return;
        onHost = true;
        Sequence = Physics.Bodies.NextSequence();
        NextOnHost = Host.followers;
        Host.followers = this;
        Host.ChangeFollowers(1);
    }

    /// <summary>Stops following the host (the body is removed, or kept aside while its component is off).</summary>
    public void LeaveHost()
    {
        if (!onHost) return;
        onHost = false;
        if (Host.followers == this) Host.followers = NextOnHost;
        else
        {
            for (var at = Host.followers; at is not null; at = at.NextOnHost)
            {
                if (at.NextOnHost != this) continue;
                at.NextOnHost = NextOnHost;
                break;
            }
        }
        NextOnHost = null;
        Host.ChangeFollowers(-1);
    }

    internal override void HostMoved(Transform host) => Physics.Sync.HostMoved(host);

    public readonly PhysicsWorld Physics;
    public readonly JBody Body;
    public readonly Transform Host;
    public readonly RigidBody? Rigid;
    public readonly CharacterMover? Mover;
    public readonly List<Collider> Colliders = [];

    readonly Action<Arbiter> BeginContact, EndContact;

    /// <summary>The centre of mass in the host's axes (shapes are shifted so the body's origin sits on it).</summary>
    public Vector3 CenterOfMass;

    /// <summary>The host's transform version the body last agreed with.</summary>
    public uint SyncedVersion;

    public Vector3 SyncedScale;

    // Pose at the end of the last step, kept once the transform moves, for the trigger sweep.
    public bool MovedSinceStep;
    public Vector3 StepStartPosition;
    public Quaternion StepStartRotation;

    // A kinematic body driven by velocity towards its transform during this step.
    public bool DrivenByVelocity;
    public int DriveStamp;
    public bool Removed;

    // The trigger pass that kept this body's sweep candidates, and where they start.
    public int KeptSweepStamp;
    public int KeptSweepAt;

    public bool IsDynamic => Rigid is { IsKinematic: false };

    public bool FollowsByVelocity => Rigid is { IsKinematic: true };

    /// <summary>Where the body's origin belongs for a host pose.</summary>
    public void TargetPose(out Vector3 position, out Quaternion rotation)
    {
        if (Mover is not null)
        {
            // The capsule stays upright whatever the object's rotation.
            position = Host.Position + Mover.Center;
            rotation = Quaternion.Identity;
            return;
        }
        rotation = Host.Rotation;
        position = Host.Position + Vector3.Transform(CenterOfMass, rotation);
    }

    public void Detach()
    {
        Body.BeginCollide -= BeginContact;
        Body.EndCollide -= EndContact;
        LeaveHost();
    }

    // Jitter raises both on each body of the pair; handle each contact once, on its first body.
    void OnBeginContact(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body) Physics.Contacts.OnBegin(arbiter);
    }

    void OnEndContact(Arbiter arbiter)
    {
        if (arbiter.Body1 == Body) Physics.Contacts.OnEnd(arbiter);
    }
}
