using System.Numerics;
using Fletch.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

/// <summary>
/// Makes its object a simulated body moved by the physics steps, together with the colliders
/// on it and its children. A kinematic body is not moved by forces or gravity; it follows its
/// transform and pushes dynamic bodies in its way. Removing this component leaves the object
/// where it is, its colliders turning static.
/// </summary>
public sealed class RigidBody : Component
{
    [Cloned] float mass = 1f;
    [Cloned] float drag;
    [Cloned] float angularDrag = 0.05f;
    [Cloned] bool useGravity = true;
    [Cloned] bool isKinematic;
    [Cloned] bool continuousCollision;

    internal BodyLink? link;

    // The body kept out of the simulation while this component is off.
    internal BodyLink? parked;

    // Pushes given before the body exists (e.g. by a sibling's creation hook), applied when it does.
    List<(ForceMode Mode, bool Torque, Vector3 Value, Vector3? Point)>? pending;
    Vector3? pendingVelocity, pendingAngularVelocity;

    /// <summary>Mass in kilograms; the shapes share it by volume.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            mass = value;
            link?.Physics.RebuildBody(link);
        }
    }

    /// <summary>Linear drag per second: each step loses drag × step of its velocity. 0 is free flight.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            if (link is null) return;
            link.Body.AffectedByGravity = value;
            link.Body.SetActivationState(true);
        }
    }

    /// <summary>A kinematic body follows its transform and ignores forces; switching wakes it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (link is not null) link.Physics.OnKinematicChanged(link);
        }
    }

    /// <summary>
    /// Continuous collision: each step the body's shapes are swept from where it was to where it
    /// went, so a fast body (an arrow) stops at the face it struck instead of passing through a
    /// thin wall or arriving deep inside it. The first contact is reported on that face with its
    /// normal; the body keeps its velocity along the face and loses the part into it. A step that
    /// ends no more than 5 mm past a face (resting, sliding) is left to the solver. Costs a sweep
    /// per shape per step (about a microsecond for an arrow); off by default.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            if (continuousCollision == value) return;
            continuousCollision = value;
            link?.Physics.OnContinuousChanged(this);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => link is null ? pendingVelocity ?? Vector3.Zero : link.Body.Velocity;
        set
        {
            if (link is null) { pendingVelocity = value; return; }
            if (isKinematic) return;
            link.Body.Velocity = value;
            link.Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => link is null ? pendingAngularVelocity ?? Vector3.Zero : link.Body.AngularVelocity;
        set
        {
            if (link is null) { pendingAngularVelocity = value; return; }
            if (isKinematic) return;
            link.Body.AngularVelocity = value;
            link.Body.SetActivationState(true);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => link is null ? Transform.Position : (Vector3)link.Body.Position;

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => link is not null && !link.Body.IsActive;

    public void WakeUp() => link?.Body.SetActivationState(true);

    public void Sleep() => link?.Body.SetActivationState(false);

    /// <summary>Adds a force (or an impulse) in world axes through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (link is null) { Defer(mode, false, force, null); return; }
        if (isKinematic) return;
        JVector f = force;
        if (mode == ForceMode.Force) link.Body.AddForce(f);
        else link.Body.ApplyImpulse(f);
    }

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, CurrentRotation), mode);

    /// <summary>Adds a force at a world point; off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (link is null) { Defer(mode, false, force, position); return; }
        if (isKinematic) return;
        JVector f = force, p = position;
        if (mode == ForceMode.Force) link.Body.AddForce(f, p);
        else link.Body.ApplyImpulse(f, p);
    }

    /// <summary>Adds a torque (or an angular impulse) about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (link is null) { Defer(mode, true, torque, null); return; }
        if (isKinematic) return;
        var body = link.Body;
        if (mode == ForceMode.Force) body.Torque += torque;
        else
        {
            JVector t = torque;
            body.AngularVelocity += JVector.Transform(t, body.Data.InverseInertiaWorld);
        }
        body.SetActivationState(true);
    }

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, CurrentRotation), mode);

    Quaternion CurrentRotation => link is null ? Transform.Rotation : (Quaternion)link.Body.Orientation;

    void Defer(ForceMode mode, bool torque, Vector3 value, Vector3? point) => (pending ??= []).Add((mode, torque, value, point));

    internal void ApplyDamping()
    {
        if (link is null) return;
        float step = World?.Clock.FixedDeltaTime ?? GameClock.FixedStep;
        link.Body.Damping = (Math.Clamp(drag * step, 0f, 1f), Math.Clamp(angularDrag * step, 0f, 1f));
    }

    // Called once the simulated body exists: hand over what was set before.
    internal void ApplyPending()
    {
        if (pendingVelocity is { } v) { pendingVelocity = null; Velocity = v; }
        if (pendingAngularVelocity is { } w) { pendingAngularVelocity = null; AngularVelocity = w; }
        if (pending is null) return;
        var queued = pending;
        pending = null;
        foreach (var (mode, torque, value, point) in queued)
        {
            if (torque) AddTorque(value, mode);
            else if (point is { } p) AddForceAtPosition(value, p, mode);
            else AddForce(value, mode);
        }
    }

    protected override void OnEnable() => RequireWorld().Physics.AddRigidBody(this);

    protected override void OnDisable() => RequireWorld().Physics.RemoveRigidBody(this);

    protected override void OnDestroyed() => World?.Physics.ForgetRigidBody(this);
}
