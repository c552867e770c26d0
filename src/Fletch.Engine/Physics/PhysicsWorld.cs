using System.Numerics;
using System.Runtime.InteropServices;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using DebugDrawSettings = Jitter2.DebugDrawSettings;
using SolveMode = Jitter2.SolveMode;
using World = Fletch.Engine.Core.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Fletch.Engine.Physics;

/// <summary>
/// The physics simulation of one world, stepped at the fixed step by the frame loop: bodies,
/// colliders, triggers, contacts, casts, the layer collision matrix and pair ignores.
///
/// Each step: bodies follow transforms that game code moved (kinematic bodies by velocity, so
/// they push), the simulation advances in its deterministic mode, dynamic bodies write their
/// poses back, and the trigger pass finds overlaps. Callbacks are queued and delivered after the
/// step by <see cref="DispatchContacts"/>, never from inside the simulation. The layer matrix
/// lives here and so outlives scene loads.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly World world;
    JWorld? simulation;

    readonly Dictionary<ulong, Collider> owners = [];
    readonly List<BodyLink> links = [];
    readonly List<BodyLink> rigidLinks = [];
    readonly List<BodyLink> movedLinks = [];
    readonly List<BodyLink> drivenLinks = [];
    readonly List<Collider> triggers = [];
    readonly uint[] layerCollisions = new uint[32];
    readonly HashSet<long> ignoredPairs = [];
    int nextColliderId;
    int stepStamp;
    bool transformsMoved;
    Vector3 gravity = new(0f, -9.81f, 0f);

    // Trigger state: the pairs overlapping after the last pass, and the pass being built.
    // Sized up front so that ordinary scenes never grow them during play.
    HashSet<ColliderPair> overlaps = new(256);
    HashSet<ColliderPair> nextOverlaps = new(256);
    readonly List<TriggerEvent> triggerEvents = new(64);
    readonly List<ColliderPair> pairScratch = [];
    ProxySink triggerSink = new(256);
    ProxySink querySink = new(64);

    // Contact state: arbiters per touching collider pair, and new contacts to deliver.
    readonly Dictionary<ColliderPair, int> touching = new(256);
    readonly List<CollisionEvent> collisionEvents = new(64);
    readonly List<ContactPoint> contactBuffer = new(512);
    readonly Collision collisionForA = new();
    readonly Collision collisionForB = new();
    readonly List<Arbiter> arbiterScratch = [];

    // Cast state, read by the cached filter delegates (casts are not re-entrant).
    int queryMask;
    QueryTriggers queryTriggers;
    Collider? querySelf;
    RaycastHit[]? allHits;
    int allHitCount;
    Vector3 allOrigin, allDirection;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.RayCastFilterPost rayAllPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    readonly DebugDrawAdapter debugAdapter = new();

    internal PhysicsWorld(World world)
    {
        this.world = world;
        Array.Fill(layerCollisions, uint.MaxValue);
        rayPre = AcceptsProxy;
        rayPost = r => r.Lambda > 0f;
        rayAllPost = RecordHit;
        sweepPre = AcceptsProxy;
        sweepPost = r => r.Lambda > 0f;
    }

    internal World World => world;

    internal JWorld Simulation => simulation ??= CreateSimulation();

    JWorld CreateSimulation()
    {
        var created = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = gravity,
        };
        created.BroadPhaseFilter = new PairFilter(this);
        return created;
    }

    /// <summary>World gravity in units per second squared; (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (simulation is not null) simulation.Gravity = value;
        }
    }

    // ================================================================ layers and ignores

    /// <summary>Stops (or restores) collisions between two layers, for every object now and later in this run.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore) return;
        if (ignore)
        {
            layerCollisions[layerA] &= ~(1u << layerB);
            layerCollisions[layerB] &= ~(1u << layerA);
            DropContacts(layerA, layerB, null, null);
        }
        else
        {
            layerCollisions[layerA] |= 1u << layerB;
            layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The layers a collider on <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)layerCollisions[layer]);
    }

    /// <summary>Stops (or restores) collisions and trigger contacts between two colliders.</summary>
    public void IgnoreCollision(Collider colliderA, Collider colliderB, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(colliderA);
        ArgumentNullException.ThrowIfNull(colliderB);
        EnsureId(colliderA);
        EnsureId(colliderB);
        long key = ColliderPair.KeyOf(colliderA, colliderB);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return;
            (colliderA.ignoredWith ??= []).Add(colliderB);
            (colliderB.ignoredWith ??= []).Add(colliderA);
            DropContacts(-1, -1, colliderA, colliderB);
        }
        else if (ignoredPairs.Remove(key))
        {
            colliderA.ignoredWith?.Remove(colliderB);
            colliderB.ignoredWith?.Remove(colliderA);
        }
    }

    public bool GetIgnoreCollision(Collider colliderA, Collider colliderB) =>
        colliderA.physicsId != 0 && colliderB.physicsId != 0 && ignoredPairs.Contains(ColliderPair.KeyOf(colliderA, colliderB));

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    internal bool LayersCollide(int a, int b) => (layerCollisions[a] & (1u << b)) != 0;

    bool PairIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(ColliderPair.KeyOf(a, b));

    // Removes cached contacts that a new rule forbids, waking both bodies, and ends those contacts.
    void DropContacts(int layerA, int layerB, Collider? colliderA, Collider? colliderB)
    {
        if (simulation is null) return;
        arbiterScratch.Clear();
        foreach (var link in links)
        {
            foreach (var arbiter in link.Body.Contacts)
            {
                if (arbiter.Body1 != link.Body) continue;
                ref var data = ref arbiter.Handle.Data;
                if (!owners.TryGetValue(data.Key.Key1, out var a) || !owners.TryGetValue(data.Key.Key2, out var b)) continue;
                bool match = colliderA is not null
                    ? (a == colliderA && b == colliderB) || (a == colliderB && b == colliderA)
                    : (a.Layer == layerA && b.Layer == layerB) || (a.Layer == layerB && b.Layer == layerA);
                if (match) arbiterScratch.Add(arbiter);
            }
        }
        foreach (var arbiter in arbiterScratch)
        {
            var body1 = arbiter.Body1;
            var body2 = arbiter.Body2;
            ref var data = ref arbiter.Handle.Data;
            if (owners.TryGetValue(data.Key.Key1, out var a) && owners.TryGetValue(data.Key.Key2, out var b))
                touching.Remove(new ColliderPair(a, b));
            simulation.Remove(arbiter);
            if (body1.MotionType != MotionType.Static) body1.SetActivationState(true);
            if (body2.MotionType != MotionType.Static) body2.SetActivationState(true);
        }
        arbiterScratch.Clear();
    }

    // The solver's pair filter: triggers never collide; then the layer matrix and pair ignores.
    internal bool SolverMayCollide(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        if (!owners.TryGetValue(shapeA.ShapeId, out var a) || !owners.TryGetValue(shapeB.ShapeId, out var b)) return true;
        if (a.IsTrigger || b.IsTrigger || a == b) return false;
        return LayersCollide(a.Layer, b.Layer) && !PairIgnored(a, b);
    }

    // ================================================================ registration

    void EnsureId(Collider c)
    {
        if (c.physicsId == 0) c.physicsId = ++nextColliderId;
    }

    internal void NoteTransformMoved() => transformsMoved = true;

    internal void AddCollider(Collider collider)
    {
        if (collider.link is not null) return;
        EnsureId(collider);
        var sim = Simulation;
        if (collider is CharacterMover mover)
        {
            var body = sim.CreateRigidBody();
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            AttachNewLink(new BodyLink(this, body, mover.Transform, null, mover), collider);
            return;
        }
        var rigid = collider.FindRigidBody();
        if (rigid?.link is { } rigidLink)
        {
            Attach(collider, rigidLink);
            RebuildBody(rigidLink);
            return;
        }
        var staticBody = sim.CreateRigidBody();
        staticBody.MotionType = MotionType.Static;
        AttachNewLink(new BodyLink(this, staticBody, collider.Transform, null, null), collider);
    }

    void AttachNewLink(BodyLink link, Collider collider)
    {
        links.Add(link);
        Attach(collider, link);
        RebuildBody(link);
    }

    void Attach(Collider collider, BodyLink link)
    {
        collider.link = link;
        link.Colliders.Add(collider);
        if (collider.IsTrigger) triggers.Add(collider);
    }

    internal void RemoveCollider(Collider collider) => Unregister(collider, true);

    void Unregister(Collider collider, bool endTriggerPairs)
    {
        var link = collider.link;
        if (link is null) return;
        if (endTriggerPairs) EndTriggerPairsOf(collider);
        EndContactsOf(collider);
        DropShapes(collider, link);
        link.Colliders.Remove(collider);
        collider.link = null;
        triggers.Remove(collider);
        if (link.Rigid is null) RemoveLink(link);
        else RebuildBody(link);
    }

    internal void ForgetCollider(Collider collider)
    {
        if (collider.ignoredWith is not { } partners) return;
        foreach (var other in partners)
        {
            ignoredPairs.Remove(ColliderPair.KeyOf(collider, other));
            other.ignoredWith?.Remove(collider);
        }
        collider.ignoredWith = null;
    }

    internal void OnTriggerFlagChanged(Collider collider, bool wasTrigger)
    {
        // Pairs it had as a trigger end now; from the next step it is judged afresh.
        Unregister(collider, wasTrigger);
        if (collider.IsActiveAndEnabled) AddCollider(collider);
    }

    internal void RebuildCollider(Collider collider)
    {
        if (collider.link is { } link) RebuildBody(link);
    }

    internal void AddRigidBody(RigidBody rigid)
    {
        if (rigid.link is not null) return;
        var body = Simulation.CreateRigidBody();
        body.MotionType = rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rigid.UseGravity;
        var link = new BodyLink(this, body, rigid.Transform, rigid, null);
        rigid.link = link;
        links.Add(link);
        rigidLinks.Add(link);

        // Colliders already standing on their own (or on an outer body) now move with this one.
        var adopt = new List<Collider>();
        foreach (var other in links)
            foreach (var c in other.Colliders)
                if (other != link && other.Mover is null && c.FindRigidBody() == rigid) adopt.Add(c);
        foreach (var c in adopt)
        {
            var from = c.link!;
            EndContactsOf(c);
            DropShapes(c, from);
            from.Colliders.Remove(c);
            if (c.IsTrigger) triggers.Remove(c);
            c.link = null;
            if (from.Rigid is null) RemoveLink(from);
            else RebuildBody(from);
            Attach(c, link);
        }
        RebuildBody(link);
        rigid.ApplyDamping();
        rigid.ApplyPending();
    }

    internal void RemoveRigidBody(RigidBody rigid)
    {
        var link = rigid.link;
        if (link is null) return;
        var colliders = link.Colliders.ToArray();
        foreach (var c in colliders)
        {
            EndContactsOf(c);
            DropShapes(c, link);
            if (c.IsTrigger) triggers.Remove(c);
            c.link = null;
        }
        link.Colliders.Clear();
        RemoveLink(link);
        rigid.link = null;
        // The object stays where it is; its colliders carry on as static ones (or join an outer body).
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled) AddCollider(c);
    }

    internal void OnKinematicChanged(BodyLink link)
    {
        var body = link.Body;
        bool kinematic = link.Rigid!.IsKinematic;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!kinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            link.DrivenByVelocity = false;
            drivenLinks.Remove(link);
        }
        RebuildBody(link);
        body.SetActivationState(true);
    }

    void RemoveLink(BodyLink link)
    {
        foreach (var c in link.Colliders) DropShapes(c, link);
        link.Removed = true;
        link.Detach();
        simulation!.Remove(link.Body);
        links.Remove(link);
        if (link.Rigid is not null) rigidLinks.Remove(link);
        movedLinks.Remove(link);
        drivenLinks.Remove(link);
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
    internal void RebuildBody(BodyLink link)
    {
        var body = link.Body;
        foreach (var c in link.Colliders)
        {
            EndContactsOf(c);
            DropShapes(c, link);
        }
        bool dynamic = link.IsDynamic;
        foreach (var c in link.Colliders)
            c.BuildShapes(c.shapes, FrameOf(c, link), dynamic);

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

    // ================================================================ stepping

    /// <summary>One fixed step: follow moved transforms, advance the bodies, write poses back, find trigger overlaps.</summary>
    internal void Step(float seconds)
    {
        if (simulation is null) return;
        stepStamp++;
        Sync(true, seconds);
        simulation.Step(seconds, false);
        WriteBack();
        TriggerPass();
        foreach (var link in movedLinks) link.MovedSinceStep = false;
        movedLinks.Clear();
    }

    /// <summary>Brings bodies to transforms moved since the last look, so casts see this frame's moves.</summary>
    internal void SyncMovedTransforms() => Sync(false, 0f);

    void Sync(bool step, float seconds)
    {
        if (simulation is null) return;
        if (transformsMoved)
        {
            transformsMoved = false;
            for (int i = 0; i < links.Count; i++)
            {
                var link = links[i];
                var host = link.Host;
                if (host.Version == link.SyncedVersion) continue;
                NoteMoved(link);
                if (link.Mover is null && host.LossyScale != link.SyncedScale)
                {
                    RebuildBody(link);
                    continue;
                }
                link.SyncedVersion = host.Version;
                link.TargetPose(out var position, out var rotation);
                if (step && link.FollowsByVelocity) Drive(link, position, rotation, seconds);
                else Teleport(link, position, rotation);
            }
        }
        if (!step) return;
        // Kinematic bodies whose transform stood still this step stop where they are.
        for (int i = drivenLinks.Count - 1; i >= 0; i--)
        {
            var link = drivenLinks[i];
            if (link.DriveStamp == stepStamp) continue;
            link.Body.Velocity = JVector.Zero;
            link.Body.AngularVelocity = JVector.Zero;
            link.DrivenByVelocity = false;
            drivenLinks.RemoveAt(i);
        }
    }

    void NoteMoved(BodyLink link)
    {
        if (link.MovedSinceStep) return;
        link.MovedSinceStep = true;
        link.StepStartPosition = link.Body.Position;
        link.StepStartRotation = link.Body.Orientation;
        movedLinks.Add(link);
    }

    static void Teleport(BodyLink link, Vector3 position, Quaternion rotation)
    {
        var body = link.Body;
        body.Position = position;
        body.Orientation = rotation;
        if (link.FollowsByVelocity)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
    }

    // A kinematic body reaches its transform's pose by the end of the step with the velocity
    // that takes it there, so the solver pushes what stands in its way.
    void Drive(BodyLink link, Vector3 position, Quaternion rotation, float seconds)
    {
        var body = link.Body;
        body.Velocity = (position - (Vector3)body.Position) / seconds;
        var turn = rotation * Quaternion.Conjugate(body.Orientation);
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        float sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, turn.W);
            body.AngularVelocity = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / seconds);
        }
        else body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
        link.DriveStamp = stepStamp;
        if (!link.DrivenByVelocity)
        {
            link.DrivenByVelocity = true;
            drivenLinks.Add(link);
        }
    }

    void WriteBack()
    {
        for (int i = 0; i < rigidLinks.Count; i++)
        {
            var link = rigidLinks[i];
            var body = link.Body;
            if (!link.IsDynamic || !body.IsActive) continue;
            Quaternion rotation = body.Orientation;
            var position = (Vector3)body.Position - Vector3.Transform(link.CenterOfMass, rotation);
            link.Host.SetPositionAndRotation(position, rotation);
            link.SyncedVersion = link.Host.Version;
        }
    }

    // ================================================================ triggers

    // A pair reports when one side moves as a body (dynamic or kinematic) or is a character mover.
    bool TriggerReports(Collider trigger, Collider other)
    {
        var a = trigger.link!;
        var b = other.link!;
        if (a == b) return false;
        bool moving = a.Rigid is not null || a.Mover is not null || b.Rigid is not null || b.Mover is not null;
        return moving && LayersCollide(trigger.Layer, other.Layer) && !PairIgnored(trigger, other);
    }

    /// <summary>One trigger pass on its own, as after a step (for measuring).</summary>
    internal void RunTriggerPass()
    {
        if (simulation is null) return;
        TriggerPass();
        triggerEvents.Clear();
    }

    void TriggerPass()
    {
        var sim = simulation!;
        nextOverlaps.Clear();
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var triggerBody = trigger.link!.Body;
            foreach (var triggerShape in trigger.shapes)
            {
                var box = triggerShape.WorldBoundingBox;
                triggerSink.Clear();
                sim.DynamicTree.Query(ref triggerSink, in box);
                for (int k = 0; k < triggerSink.Count; k++)
                {
                    if (triggerSink.Items[k] is not RigidBodyShape otherShape) continue;
                    if (!owners.TryGetValue(otherShape.ShapeId, out var other) || other == trigger) continue;
                    var pair = new ColliderPair(trigger, other);
                    if (nextOverlaps.Contains(pair) || !TriggerReports(trigger, other)) continue;
                    var otherBody = other.link!.Body;
                    var shapeA = triggerShape;
                    JQuaternion orientationA = triggerBody.Orientation, orientationB = otherBody.Orientation;
                    JVector positionA = triggerBody.Position, positionB = otherBody.Position;
                    if (NarrowPhase.Overlap(in shapeA, in otherShape, in orientationA, in orientationB, in positionA, in positionB))
                        AddOverlap(pair);
                }
            }
        }
        SweepMovedColliders(sim);

        foreach (var pair in overlaps)
            if (!nextOverlaps.Contains(pair)) triggerEvents.Add(new TriggerEvent(pair.A, pair.B, false));
        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
        nextOverlaps.Clear();
        triggerSink.Clear();
    }

    void AddOverlap(ColliderPair pair)
    {
        nextOverlaps.Add(pair);
        if (!overlaps.Contains(pair)) triggerEvents.Add(new TriggerEvent(pair.A, pair.B, true));
    }

    // A collider moved by its transform may have jumped across a thin trigger: sweep it from the
    // pose it had after the last step to the one it has now.
    void SweepMovedColliders(JWorld sim)
    {
        for (int m = 0; m < movedLinks.Count; m++)
        {
            var link = movedLinks[m];
            if (link.Removed || link.IsDynamic) continue;
            var body = link.Body;
            JVector startPosition = link.StepStartPosition;
            JQuaternion startRotation = link.StepStartRotation;
            JVector travel = body.Position - startPosition;
            if (travel.LengthSquared() < 1e-10f) continue;
            foreach (var mover in link.Colliders)
            {
                foreach (var shape in mover.shapes)
                {
                    shape.CalculateBoundingBox(startRotation, startPosition, out var startBox);
                    var endBox = shape.WorldBoundingBox;
                    JBoundingBox.CreateMerged(startBox, endBox, out var swept);
                    triggerSink.Clear();
                    sim.DynamicTree.Query(ref triggerSink, in swept);
                    for (int k = 0; k < triggerSink.Count; k++)
                    {
                        if (triggerSink.Items[k] is not RigidBodyShape triggerShape) continue;
                        if (!owners.TryGetValue(triggerShape.ShapeId, out var trigger) || !trigger.IsTrigger || trigger == mover) continue;
                        var pair = new ColliderPair(trigger, mover);
                        if (nextOverlaps.Contains(pair) || !TriggerReports(trigger, mover)) continue;
                        var triggerBody = trigger.link!.Body;
                        JQuaternion triggerRotation = triggerBody.Orientation;
                        JVector triggerPosition = triggerBody.Position;
                        JVector still = JVector.Zero;
                        var moving = shape;
                        if (NarrowPhase.Sweep(in triggerShape, in moving, in triggerRotation, in startRotation, in triggerPosition, in startPosition,
                                in still, in travel, out _, out _, out _, out float lambda) && lambda <= 1f)
                            AddOverlap(pair);
                    }
                }
            }
        }
    }

    void EndTriggerPairsOf(Collider collider)
    {
        pairScratch.Clear();
        foreach (var pair in overlaps)
            if (pair.Contains(collider)) pairScratch.Add(pair);
        foreach (var pair in pairScratch)
        {
            overlaps.Remove(pair);
            triggerEvents.Add(new TriggerEvent(pair.A, pair.B, false));
        }
        pairScratch.Clear();
    }

    // ================================================================ contacts

    internal void OnBeginContact(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!owners.TryGetValue(data.Key.Key1, out var a) || !owners.TryGetValue(data.Key.Key2, out var b)) return;
        if (a.link?.Body != arbiter.Body1) (a, b) = (b, a);
        var pair = new ColliderPair(a, b);
        touching.TryGetValue(pair, out int count);
        touching[pair] = count + 1;
        if (count > 0) return;

        // Each side gets the points on the other's surface (where it struck), the normal pointing
        // from the other towards itself. A's view first, then B's.
        int first = contactBuffer.Count;
        JVector position1 = arbiter.Body1.Position, position2 = arbiter.Body2.Position;
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (1u << i)) == 0) continue;
                ref var contact = ref ContactAt(ref data, i);
                Vector3 point1 = position1 + contact.RelativePosition1;
                Vector3 point2 = position2 + contact.RelativePosition2;
                Vector3 normal = contact.Normal;
                float separation = Vector3.Dot(point2 - point1, normal);
                contactBuffer.Add(side == 0
                    ? new ContactPoint(point2, -normal, separation, a, b)
                    : new ContactPoint(point1, normal, separation, b, a));
            }
        }
        collisionEvents.Add(new CollisionEvent(a, b, first, (contactBuffer.Count - first) / 2));
    }

    static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    internal void OnEndContact(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!owners.TryGetValue(data.Key.Key1, out var a) || !owners.TryGetValue(data.Key.Key2, out var b)) return;
        var pair = new ColliderPair(a, b);
        if (!touching.TryGetValue(pair, out int count)) return;
        if (count <= 1) touching.Remove(pair);
        else touching[pair] = count - 1;
    }

    // Removing shapes raises no end of contact in the simulation: forget the pairs ourselves.
    void EndContactsOf(Collider collider)
    {
        if (touching.Count == 0) return;
        foreach (var pair in touching.Keys)
            if (pair.Contains(collider)) touching.Remove(pair);
    }

    internal bool IsTouching(Collider a, Collider b) => touching.ContainsKey(new ColliderPair(a, b));

    internal int TriggerPairCount => overlaps.Count;

    /// <summary>Delivers the trigger and collision callbacks of the last step.</summary>
    internal void DispatchContacts()
    {
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var e = triggerEvents[i];
            DeliverTrigger(e.A, e.B, e.Enter);
            DeliverTrigger(e.B, e.A, e.Enter);
        }
        triggerEvents.Clear();

        for (int i = 0; i < collisionEvents.Count; i++)
        {
            var e = collisionEvents[i];
            collisionForA.Set(e.B, e.B.AttachedRigidBody, CollectionsMarshal.AsSpan(contactBuffer).Slice(e.FirstContact, e.ContactCount));
            DeliverCollision(e.A, collisionForA);
            collisionForB.Set(e.A, e.A.AttachedRigidBody, CollectionsMarshal.AsSpan(contactBuffer).Slice(e.FirstContact + e.ContactCount, e.ContactCount));
            DeliverCollision(e.B, collisionForB);
        }
        collisionEvents.Clear();
        contactBuffer.Clear();
    }

    // To the receiving collider's object, and to its rigid body's object when that is another one.
    void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        var own = self.SceneObject;
        DeliverTriggerTo(own, other, enter);
        var rigid = self.AttachedRigidBody;
        if (rigid is not null && rigid.SceneObject != own) DeliverTriggerTo(rigid.SceneObject, other, enter);
    }

    void DeliverTriggerTo(SceneObject target, Collider other, bool enter)
    {
        if (!target.ActiveInHierarchy) return;
        var hook = enter ? Hooks.TriggerEnter : Hooks.TriggerExit;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.hooks & hook) == 0 || !c.created || c.IsDestroyed) continue;
            try
            {
                c.RunTriggerHook(enter, other);
            }
            catch (Exception e)
            {
                world.ReportHookFailure(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
        }
    }

    void DeliverCollision(Collider self, Collision collision)
    {
        var own = self.SceneObject;
        DeliverCollisionTo(own, collision);
        var rigid = self.AttachedRigidBody;
        if (rigid is not null && rigid.SceneObject != own) DeliverCollisionTo(rigid.SceneObject, collision);
    }

    void DeliverCollisionTo(SceneObject target, Collision collision)
    {
        if (!target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.hooks & Hooks.CollisionEnter) == 0 || !c.created || c.IsDestroyed) continue;
            try
            {
                c.RunCollisionHook(collision);
            }
            catch (Exception e)
            {
                world.ReportHookFailure(c, "OnCollisionEnter", e);
            }
        }
    }

    // ================================================================ casts

    static float Reach(float maxDistance) =>
        float.IsPositiveInfinity(maxDistance) || maxDistance >= float.MaxValue ? float.MaxValue : MathF.BitIncrement(maxDistance);

    void SetQuery(int mask, QueryTriggers triggersSeen, Collider? self)
    {
        queryMask = mask;
        queryTriggers = triggersSeen;
        querySelf = self;
    }

    bool AcceptsProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !owners.TryGetValue(shape.ShapeId, out var c)) return false;
        if (c.IsTrigger && queryTriggers == QueryTriggers.Ignore) return false;
        if ((queryMask & (1 << c.Layer)) == 0) return false;
        return querySelf is null || (c != querySelf && !PairIgnored(querySelf, c));
    }

    bool Prepare(Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        if (simulation is null || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        unit = direction / length;
        SyncMovedTransforms();
        return true;
    }

    bool Fill(out RaycastHit hit, IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var collider = owners[((RigidBodyShape)proxy!).ShapeId];
        hit = new RaycastHit
        {
            Point = point,
            Normal = normal,
            Distance = distance,
            Collider = collider,
            Transform = collider.AttachedRigidBody?.Transform ?? collider.Transform,
        };
        return true;
    }

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> (a hit at exactly that
    /// distance counts). Triggers are skipped unless asked for, and so is any shape that contains
    /// the origin.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!Prepare(direction, maxDistance, out var unit)) return false;
        SetQuery(layerMask, triggers, null);
        if (!simulation!.DynamicTree.RayCast(origin, unit, Reach(maxDistance), rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        return Fill(out hit, proxy!, origin + unit * lambda, normal, lambda);
    }

    /// <summary>True when the ray hits anything within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider between two points (see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggers)"/>).</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var span = end - start;
        return Raycast(start, span, out hit, span.Length(), layerMask, triggers);
    }

    /// <summary>
    /// Every collider along a ray, nearest first, one hit per collider, written into
    /// <paramref name="results"/>; returns how many. When the buffer is too small the nearest are kept.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Prepare(direction, maxDistance, out var unit)) return 0;
        SetQuery(layerMask, triggers, null);
        allHits = results;
        allHitCount = 0;
        allOrigin = origin;
        allDirection = unit;
        try
        {
            simulation!.DynamicTree.RayCast(origin, unit, Reach(maxDistance), rayPre, rayAllPost, out _, out _, out _);
            return allHitCount;
        }
        finally
        {
            allHits = null;
        }
    }

    // Keeps each hit in distance order and always says no, so the traversal visits every shape.
    bool RecordHit(DynamicTree.RayCastResult result)
    {
        if (!(result.Lambda > 0f) || allHits is null) return false;
        var collider = owners[((RigidBodyShape)result.Entity!).ShapeId];
        float distance = result.Lambda;
        for (int i = 0; i < allHitCount; i++)
        {
            if (allHits[i].Collider != collider) continue;
            if (allHits[i].Distance <= distance) return false;
            Array.Copy(allHits, i + 1, allHits, i, allHitCount - i - 1);
            allHitCount--;
            break;
        }
        int at = allHitCount;
        while (at > 0 && allHits[at - 1].Distance > distance) at--;
        if (at >= allHits.Length) return false;
        int keep = Math.Min(allHitCount, allHits.Length - 1);
        if (keep > at) Array.Copy(allHits, at, allHits, at + 1, keep - at);
        allHitCount = keep + 1;
        Fill(out allHits[at], result.Entity, allOrigin + allDirection * distance, result.Normal, distance);
        return false;
    }

    /// <summary>
    /// Sweeps a sphere along a ray: the first collider it would touch, the point touched on that
    /// collider's surface and its normal; <see cref="RaycastHit.Distance"/> is how far the centre moved.
    /// Shapes the sphere already overlaps at the start are skipped.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!(radius > 0f) || !Prepare(direction, maxDistance, out var unit)) return false;
        SetQuery(layerMask, triggers, null);
        JVector position = origin, sweep = unit;
        if (!simulation!.DynamicTree.SweepCastSphere(radius, in position, in sweep, Reach(maxDistance), sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        return Fill(out hit, proxy!, pointB, -(Vector3)normal, lambda);
    }

    // ================================================================ character mover support

    internal bool SweepCapsule(CharacterMover self, float radius, float halfLength, Vector3 center, Vector3 direction, float distance,
        out Collider? collider, out Vector3 point, out Vector3 normal, out float travelled)
    {
        collider = null;
        point = normal = default;
        travelled = 0f;
        if (simulation is null || !(distance > 0f)) return false;
        SetQuery(GetLayerCollisionMask(self.Layer), QueryTriggers.Ignore, self);
        JQuaternion orientation = JQuaternion.Identity;
        JVector position = center, sweep = direction;
        if (!simulation.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in position, in sweep, distance, sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var sweepNormal, out float lambda))
            return false;
        collider = owners[((RigidBodyShape)proxy!).ShapeId];
        point = pointB;
        normal = -(Vector3)sweepNormal;
        travelled = lambda;
        return true;
    }

    // Pushes a capsule out of the solid shapes it overlaps; true when it moved.
    internal bool Depenetrate(CharacterMover self, ref Vector3 center, float radius, float halfLength)
    {
        if (simulation is null) return false;
        SetQuery(GetLayerCollisionMask(self.Layer), QueryTriggers.Ignore, self);
        var support = SupportPrimitives.CreateCapsule(radius, halfLength);
        var reach = new Vector3(radius, halfLength + radius, radius) + new Vector3(0.01f);
        var box = new JBoundingBox(center - reach, center + reach);
        querySink.Clear();
        simulation.DynamicTree.Query(ref querySink, in box);
        bool moved = false;
        for (int k = 0; k < querySink.Count; k++)
        {
            var proxy = querySink.Items[k];
            if (!AcceptsProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            JQuaternion orientationA = JQuaternion.Identity, orientationB = body.Orientation;
            JVector positionA = center, positionB = body.Position;
            if (!NarrowPhase.MprEpa(in support, in shape, in orientationA, in orientationB, in positionA, in positionB,
                    out _, out _, out var separating, out float depth, 0.01f) || !(depth > 1e-4f))
                continue;
            center -= (Vector3)separating * depth;
            moved = true;
        }
        querySink.Clear();
        return moved;
    }

    // ================================================================ debug drawing

    /// <summary>
    /// Draws every collider's shape as it is simulated now: triggers green, static grey, kinematic
    /// blue, awake dynamic orange, sleeping dynamic dark orange, character movers cyan.
    /// </summary>
    public void DebugDraw(IPhysicsDebugDraw drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        if (simulation is null) return;
        SyncMovedTransforms();
        debugAdapter.Target = drawer;
        var settings = DebugDrawSettings.Default;
        foreach (var link in links)
        {
            foreach (var c in link.Colliders)
            {
                debugAdapter.Color = c.IsTrigger ? new Color(0.3f, 0.9f, 0.3f)
                    : link.Mover is not null ? new Color(0.2f, 0.9f, 0.9f)
                    : link.Rigid is null ? new Color(0.6f, 0.6f, 0.6f)
                    : link.Rigid.IsKinematic ? new Color(0.3f, 0.5f, 1f)
                    : link.Body.IsActive ? new Color(1f, 0.6f, 0.2f) : new Color(0.6f, 0.35f, 0.1f);
                foreach (var shape in c.shapes) shape.DebugDraw(debugAdapter, in settings);
            }
        }
        debugAdapter.Target = null;
    }

    public void Dispose()
    {
        simulation?.Dispose();
        simulation = null;
    }
}
