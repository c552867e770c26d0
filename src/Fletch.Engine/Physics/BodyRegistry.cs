using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

// The colliders and the simulated bodies they stand on: which body each collider belongs to,
// which collider each simulated shape stands for, and rebuilding a body's shapes and mass.
internal sealed class BodyRegistry(PhysicsWorld physics)
{
    readonly Dictionary<ulong, Collider> owners = [];
    int nextColliderId;
    long nextSequence;

    /// <summary>Every simulated body, in the order made.</summary>
    public readonly List<BodyLink> Links = [];

    /// <summary>The bodies of rigid-body components (the ones whose poses are written back).</summary>
    public readonly List<BodyLink> RigidLinks = [];

    /// <summary>Enabled trigger colliders.</summary>
    public readonly List<Collider> Triggers = [];

    // Colliders moving from one body to another, reused so that moving them allocates nothing.
    readonly List<Collider> scratch = [];

    public bool TryOwner(ulong shapeId, out Collider collider) => owners.TryGetValue(shapeId, out collider!);

    public Collider OwnerOf(RigidBodyShape shape) => owners[shape.ShapeId];

    public long NextSequence() => ++nextSequence;

    public void EnsureId(Collider c)
    {
        if (c.physicsId == 0) c.physicsId = ++nextColliderId;
    }

    public void AddCollider(Collider collider)
    {
        if (collider.link is not null) return;
        EnsureId(collider);
        var sim = physics.Simulation;
        if (collider is CharacterMover mover)
        {
            var body = sim.CreateRigidBody();
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            AttachNewLink(new BodyLink(physics, body, mover.Transform, null, mover), collider);
            return;
        }
        var rigid = collider.FindRigidBody();
        // A rigid body switched on in the same batch, its enable still to come, gets its body now:
        // else the collider would stand on a static body of its own until then, made and dropped.
        if (rigid is { link: null, IsLive: false, IsCreated: true, IsActiveAndEnabled: true }) physics.AddRigidBody(rigid);
        if (rigid?.link is { } rigidLink)
        {
            Attach(collider, rigidLink);
            RebuildBody(rigidLink);
            return;
        }
        var staticBody = sim.CreateRigidBody();
        staticBody.MotionType = MotionType.Static;
        AttachNewLink(new BodyLink(physics, staticBody, collider.Transform, null, null), collider);
    }

    void AttachNewLink(BodyLink link, Collider collider)
    {
        Links.Add(link);
        Attach(collider, link);
        RebuildBody(link);
    }

    void Attach(Collider collider, BodyLink link)
    {
        collider.link = link;
        link.Colliders.Add(collider);
        if (collider.IsTrigger) Triggers.Add(collider);
    }

    public void RemoveCollider(Collider collider) => Unregister(collider, true);

    void Unregister(Collider collider, bool endTriggerPairs)
    {
        var link = collider.link;
        if (link is null) return;
        if (endTriggerPairs) physics.Triggers.EndPairsOf(collider);
        physics.Contacts.EndContactsOf(collider);
        DropShapes(collider, link);
        link.Colliders.Remove(collider);
        collider.link = null;
        Triggers.Remove(collider);
        if (link.Rigid is null) RemoveLink(link);
        else RebuildBody(link);
    }

    public void OnTriggerFlagChanged(Collider collider, bool wasTrigger)
    {
        // Pairs it had as a trigger end now; from the next step it is judged afresh.
        Unregister(collider, wasTrigger);
        if (collider.IsActiveAndEnabled) AddCollider(collider);
    }

    public void AddRigidBody(RigidBody rigid)
    {
        if (rigid.link is not null) return;
        BodyLink link;
        if (rigid.parked is { } kept)
        {
            // Switched on again (a pooled copy reused): the body it had comes back into the simulation.
            rigid.parked = null;
            link = kept;
            link.MovedSinceStep = false;
            link.DrivenByVelocity = false;
            link.JoinHost();
        }
        else link = new BodyLink(physics, physics.Simulation.CreateRigidBody(), rigid.Transform, rigid, null);
        var body = link.Body;
        body.MotionType = rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rigid.UseGravity;
        body.SetActivationState(true);
        rigid.link = link;
        Links.Add(link);
        RigidLinks.Add(link);

        // Colliders already standing on their own (or on an outer body) now move with this one.
        var adopt = scratch;
        adopt.Clear();
        for (int i = 0; i < Links.Count; i++)
        {
            var other = Links[i];
            if (other == link || other.Mover is not null) continue;
            for (int j = 0; j < other.Colliders.Count; j++)
                if (other.Colliders[j].FindRigidBody() == rigid) adopt.Add(other.Colliders[j]);
        }
        foreach (var c in adopt)
        {
            var from = c.link!;
            physics.Contacts.EndContactsOf(c);
            DropShapes(c, from);
            from.Colliders.Remove(c);
            if (c.IsTrigger) Triggers.Remove(c);
            c.link = null;
            if (from.Rigid is null) RemoveLink(from);
            else RebuildBody(from);
            Attach(c, link);
        }
        adopt.Clear();
        RebuildBody(link);
        rigid.ApplyDamping();
        rigid.ApplyPending();
    }

    /// <summary>
    /// Takes a switched-off rigid body's body out of the simulation but keeps it for the component,
    /// so switching it on again (a pooled copy reused) makes no new one.
    /// </summary>
    public void RemoveRigidBody(RigidBody rigid)
    {
        var link = rigid.link;
        if (link is null) return;
        var colliders = scratch;
        colliders.Clear();
        colliders.AddRange(link.Colliders);
        foreach (var c in colliders)
        {
            physics.Contacts.EndContactsOf(c);
            DropShapes(c, link);
            if (c.IsTrigger) Triggers.Remove(c);
            c.link = null;
        }
        link.Colliders.Clear();
        Park(link);
        rigid.link = null;
        rigid.parked = link;
        // The object stays where it is; its colliders carry on as static ones (or join an outer body).
        // A copy: adding them may use the scratch list again.
        if (colliders.Count == 0) return;
        foreach (var c in colliders.ToArray())
            if (c.IsActiveAndEnabled) AddCollider(c);
        colliders.Clear();
    }

    /// <summary>A destroyed rigid body's kept body leaves the simulation for good.</summary>
    public void ForgetRigidBody(RigidBody rigid)
    {
        if (rigid.link is not null) RemoveRigidBody(rigid);
        if (rigid.parked is not { } kept) return;
        rigid.parked = null;
        kept.Removed = true;
        kept.Detach();
        if (physics.HasSimulation) physics.Simulation.Remove(kept.Body);
    }

    // Out of the engine's lists; the body, with no shapes left on it, turns static, so the
    // solver skips it and no cast or contact can find it.
    void Park(BodyLink link)
    {
        Links.Remove(link);
        RigidLinks.Remove(link);
        physics.Sync.Forget(link);
        link.LeaveHost();
        link.MovedSinceStep = false;
        link.DrivenByVelocity = false;
        link.Body.MotionType = MotionType.Static;
    }

    public void OnKinematicChanged(BodyLink link)
    {
        var body = link.Body;
        bool kinematic = link.Rigid!.IsKinematic;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!kinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            physics.Sync.StopDriving(link);
        }
        RebuildBody(link);
        body.SetActivationState(true);
    }

    void RemoveLink(BodyLink link)
    {
        foreach (var c in link.Colliders) DropShapes(c, link);
        link.Removed = true;
        link.Detach();
        physics.Simulation.Remove(link.Body);
        Links.Remove(link);
        if (link.Rigid is not null) RigidLinks.Remove(link);
        physics.Sync.Forget(link);
    }

    void DropShapes(Collider collider, BodyLink link)
    {
        foreach (var shape in collider.shapes)
        {
            owners.Remove(shape.ShapeId);
            if (!link.Removed && shape.RigidBody == link.Body) link.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        collider.shapes.Clear();
    }

    // Makes a body's shapes afresh from its colliders: placement, scale, centre of mass, mass.
    public void RebuildBody(BodyLink link)
    {
        var body = link.Body;
        foreach (var c in link.Colliders)
        {
            physics.Contacts.EndContactsOf(c);
            DropShapes(c, link);
        }
        bool dynamic = link.IsDynamic;
        foreach (var c in link.Colliders)
            c.MakeShapes(FrameOf(c, link), dynamic);

        var centerOfMass = Vector3.Zero;
        if (dynamic)
        {
            float total = 0f;
            var weighted = Vector3.Zero;
            foreach (var c in link.Colliders)
            {
                if (c.IsTrigger) continue;
                foreach (var shape in c.shapes)
                {
                    shape.CalculateMassInertia(out _, out var com, out float mass);
                    if (!(mass > 0f)) continue;
                    total += mass;
                    weighted += (Vector3)com * mass;
                }
            }
            if (total > 0f) centerOfMass = weighted / total;
            if (centerOfMass.LengthSquared() > 1e-12f)
            {
                foreach (var c in link.Colliders)
                    for (int i = 0; i < c.shapes.Count; i++) c.shapes[i] = Shift(c.shapes[i], -centerOfMass);
            }
        }
        link.CenterOfMass = centerOfMass;

        foreach (var c in link.Colliders)
        {
            foreach (var shape in c.shapes)
            {
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                owners[shape.ShapeId] = c;
            }
        }
        if (link.Rigid is { } rigid)
        {
            try
            {
                body.SetMassInertia(rigid.Mass);
            }
            catch (InvalidOperationException)
            {
                // Flat shapes have no inertia of their own; fall back to a solid unit box's.
                var inertia = JSymmetricMatrix.Identity;
                body.SetMassInertia(inertia, rigid.Mass, false);
            }
        }

        link.TargetPose(out var position, out var rotation);
        body.Position = position;
        body.Orientation = rotation;
        link.SyncedVersion = link.Host.Version;
        link.SyncedScale = link.Host.LossyScale;
    }

    static RigidBodyShape Shift(RigidBodyShape shape, Vector3 by)
    {
        switch (shape)
        {
            case TransformedShape placed:
                placed.Translation += by;
                return placed;
            case PointCloudShape cloud:
                cloud.Shift += by;
                return cloud;
            case HullShape hull:
                hull.Shift += by;
                return hull;
            default:
                return new TransformedShape(shape, by, JMatrix.Identity);
        }
    }

    static ShapeFrame FrameOf(Collider collider, BodyLink link)
    {
        if (link.Mover is not null) return ShapeFrame.Identity;
        var host = link.Host;
        var own = collider.Transform;
        if (own == host) return new ShapeFrame(Vector3.Zero, Quaternion.Identity, host.LossyScale);
        var inverse = Quaternion.Inverse(host.Rotation);
        return new ShapeFrame(
            Vector3.Transform(own.Position - host.Position, inverse),
            Quaternion.Normalize(inverse * own.Rotation),
            own.LossyScale);
    }
}
