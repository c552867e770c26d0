using System.Numerics;
using Fletch.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Fletch.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> rather than by forces: it slides along walls,
/// walks up slopes up to <see cref="SlopeLimit"/> and onto steps up to <see cref="StepOffset"/>,
/// passes through triggers and pulls itself out of what it overlaps. It pushes nothing by
/// itself; <see cref="ColliderHit"/> tells its controller what it touched, and the controller
/// decides whether to push. Other bodies collide with it as with a kinematic body.
/// </summary>
public sealed class CharacterMover : Collider
{
    const int MaxSlides = 4;

    [Cloned] float radius = 0.5f;
    [Cloned] float height = 2f;
    [Cloned] float slopeLimit = 45f;
    [Cloned] float stepOffset = 0.3f;
    [Cloned] float skinWidth = 0.01f;

    CollisionFlags flags;
    Vector3 moveDirection;
    float moveLength;

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(value, 1e-3f); ShapeChanged(); }
    }

    /// <summary>Full height, caps included.</summary>
    public float Height
    {
        get => height;
        set { height = MathF.Max(value, 2e-3f); ShapeChanged(); }
    }

    /// <summary>The steepest walkable slope, in degrees from level.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>The highest ledge the mover steps onto while walking on the ground.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = MathF.Max(0f, value);
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = Math.Clamp(value, 1e-4f, 0.5f);
    }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags => flags;

    /// <summary>True when the last move ended standing on walkable ground.</summary>
    public bool IsGrounded => (flags & CollisionFlags.Below) != 0;

    /// <summary>How fast the last move actually went (moved distance over the frame or step time).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Raised for every collider the capsule runs into during a move.</summary>
    public event Action<CharacterMoverHit>? ColliderHit;

    float HalfLength => MathF.Max(0f, height * 0.5f - radius);

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool mustBeConvex) =>
        into.Add(CapsuleCollider.CreateCore(radius, height));

    /// <summary>Moves by <paramref name="motion"/> (world units), colliding and sliding on the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var world = RequireWorld();
        var transform = Transform;
        var start = transform.Position;
        if (link is null || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            // Switched off (or handed nonsense): nothing to collide with, so the mover stays put.
            flags = CollisionFlags.None;
            Velocity = Vector3.Zero;
            return flags;
        }
        var physics = world.Physics;
        physics.SyncMovedTransforms();

        bool wasGrounded = IsGrounded;
        var center = start + Center;
        float half = HalfLength;
        physics.Depenetrate(this, ref center, radius, half);

        moveLength = motion.Length();
        moveDirection = moveLength > 0f ? motion / moveLength : Vector3.Zero;
        var found = CollisionFlags.None;
        center = SlideHorizontally(physics, center, new Vector3(motion.X, 0f, motion.Z), wasGrounded, ref found);
        center = SlideVertically(physics, center, motion.Y, ref found);
        physics.Depenetrate(this, ref center, radius, half);

        flags = found;
        transform.Position = center - Center;
        float seconds = world.Clock.DeltaTime;
        Velocity = seconds > 0f ? (transform.Position - start) / seconds : Vector3.Zero;
        return flags;
    }

    Vector3 SlideHorizontally(PhysicsWorld physics, Vector3 center, Vector3 remaining, bool grounded, ref CollisionFlags found)
    {
        float cosLimit = MathF.Cos(slopeLimit * MathF.PI / 180f);
        bool stepTried = false;
        for (int i = 0; i < MaxSlides; i++)
        {
            if (!SweepStep(physics, ref center, remaining, cosLimit, ref found, out var hit, out var left, out var kind)) break;
            if (kind == CollisionFlags.Below)
            {
                // Walkable: follow the slope's plane, keeping the ground covered, which climbs it.
                var along = left - hit.Normal * Vector3.Dot(left, hit.Normal);
                float flatAlong = new Vector2(along.X, along.Z).Length();
                float flatLeft = new Vector2(left.X, left.Z).Length();
                remaining = flatAlong > 1e-6f ? along * MathF.Min(flatLeft / flatAlong, 4f) : along;
                continue;
            }
            if (kind == CollisionFlags.Sides && grounded && !stepTried && stepOffset > 0f)
            {
                stepTried = true;
                if (TryStep(physics, ref center, new Vector3(left.X, 0f, left.Z), cosLimit)) break;
            }
            // A wall or a slope too steep: slide along it without gaining height.
            var across = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
            across = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : hit.Normal;
            remaining = left - across * Vector3.Dot(left, across);
            if (remaining.Y > 0f) remaining.Y = 0f;
        }
        return center;
    }

    Vector3 SlideVertically(PhysicsWorld physics, Vector3 center, float rise, ref CollisionFlags found)
    {
        float cosLimit = MathF.Cos(slopeLimit * MathF.PI / 180f);
        var remaining = new Vector3(0f, rise, 0f);
        for (int i = 0; i < MaxSlides; i++)
        {
            if (!SweepStep(physics, ref center, remaining, cosLimit, ref found, out var hit, out var left, out var kind)) break;
            // Landing on walkable ground or meeting a ceiling ends the vertical move.
            if (kind == CollisionFlags.Below || kind == CollisionFlags.Above) break;
            // A steep slope: slide down (or along) its plane.
            remaining = left - hit.Normal * Vector3.Dot(left, hit.Normal);
            if (rise < 0f && remaining.Y > 0f) remaining.Y = 0f;
        }
        return center;
    }

    // Up by the step offset, across, then down onto the ledge; kept only if it lands on walkable ground.
    bool TryStep(PhysicsWorld physics, ref Vector3 center, Vector3 across, float cosLimit)
    {
        float length = across.Length();
        if (length < 1e-5f) return false;
        var probe = center;
        float up = stepOffset;
        if (Sweep(physics, probe, Vector3.UnitY, up, out _, out float rise)) up = rise;
        if (up < 1e-4f) return false;
        probe.Y += up;
        var direction = across / length;
        if (Sweep(physics, probe, direction, length, out _, out float advance))
        {
            if (advance < 1e-4f) return false;
            probe += direction * advance;
        }
        else probe += across;
        if (!Sweep(physics, probe, -Vector3.UnitY, up + skinWidth * 2f, out var ground, out float drop)) return false;
        if (ground.Normal.Y < cosLimit) return false;
        probe.Y -= drop;
        if (probe.Y <= center.Y + 1e-4f) return false;
        center = probe;
        return true;
    }

    // One sweep along what is left of a move: the centre advances to the contact (or the whole way),
    // and what was touched is classified, added to the flags and reported. False when nothing was met.
    bool SweepStep(PhysicsWorld physics, ref Vector3 center, Vector3 remaining, float cosLimit, ref CollisionFlags found,
        out RaycastHit hit, out Vector3 left, out CollisionFlags kind)
    {
        hit = default;
        left = Vector3.Zero;
        kind = CollisionFlags.None;
        float length = remaining.Length();
        if (length < 1e-6f) return false;
        var direction = remaining / length;
        if (!Sweep(physics, center, direction, length, out hit, out float advance))
        {
            center += remaining;
            return false;
        }
        center += direction * advance;
        left = direction * (length - advance);
        kind = Classify(hit.Normal, hit.Point, center, cosLimit);
        found |= kind;
        Report(hit);
        return true;
    }

    bool Sweep(PhysicsWorld physics, Vector3 center, Vector3 direction, float length, out RaycastHit hit, out float advance)
    {
        hit = default;
        advance = length;
        if (!physics.SweepCapsule(this, radius, HalfLength, center, direction, length + skinWidth,
                out var collider, out var point, out var normal, out float distance))
            return false;
        hit = new RaycastHit { Collider = collider, Point = point, Normal = normal, Distance = distance, Transform = collider!.Transform };
        advance = Math.Clamp(distance - skinWidth, 0f, length);
        return true;
    }

    CollisionFlags Classify(Vector3 normal, Vector3 point, Vector3 center, float cosLimit)
    {
        if (normal.Y >= cosLimit - 1e-4f) return CollisionFlags.Below;
        if (normal.Y < -1e-3f && point.Y >= center.Y + HalfLength - 1e-3f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    void Report(in RaycastHit hit)
    {
        var handlers = ColliderHit;
        if (handlers is null) return;
        try
        {
            handlers(new CharacterMoverHit(this, hit.Collider!, hit.Point, hit.Normal, moveDirection, moveLength));
        }
        catch (Exception e)
        {
            RequireWorld().ReportHookFailure(this, nameof(ColliderHit), e);
        }
    }
}
