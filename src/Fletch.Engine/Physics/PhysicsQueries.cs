/*
 * Runs geometric queries against the physics simulation's dynamic tree for PhysicsWorld. Each
 * query turns down unusable input, rents a CastFilter, hands the filter's callbacks to the tree,
 * reads the result out and gives the filter back in a finally block. The ray and sphere casts go
 * through Prepare, which normalises the direction and brings bodies up to date with moved
 * transforms. SweepCapsule and Depenetrate serve a CharacterMover: they skip Prepare, ignore
 * triggers and take their mask from the layer rules.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

// Ray, line, all-hits and sphere casts, and the character mover's capsule sweep and push-out.
// A cast keeps its settings in a filter rented for that call alone and returned after, so a
// cast from inside a contact callback (or inside another cast) is safe, and steady casting
// allocates nothing.
internal sealed class PhysicsQueries(PhysicsWorld physics)
{
    /// <summary>
    /// Idle filters only. A nested cast can't find the outer cast's filter here, so it takes
    /// another, and the stack grows to the deepest nesting reached.
    /// </summary>
    readonly Stack<CastFilter> spare = new();

    CastFilter Rent(int mask, QueryTriggers triggers, Collider? self)
    {
        var filter = spare.Count > 0 ? spare.Pop() : new CastFilter(physics.Bodies, physics.Rules);
        filter.Begin(mask, triggers, self);
        return filter;
    }

    void Return(CastFilter filter)
    {
        filter.End();
        spare.Push(filter);
    }

    /// <summary>
    /// The next float up lets a hit at exactly maxDistance count: 10 becomes about 10.000001.
    /// Infinity and float.MaxValue both give float.MaxValue, since one step above that would be
    /// infinity.
    /// </summary>
    static float Reach(float maxDistance) =>
        float.IsPositiveInfinity(maxDistance) || maxDistance >= float.MaxValue ? float.MaxValue : MathF.BitIncrement(maxDistance);

    bool Prepare(Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = default;
        // HasSimulation has to be asked first, because reading physics.Simulation creates one. The
        // negated comparison also turns down NaN.
        if (!physics.HasSimulation || !(maxDistance > 0f)) return false;
        float length = direction.Length();
        // Rejects a zero or NaN direction, and one so long that its length overflows to infinity.
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        unit = direction / length;
        physics.Sync.CatchUp();
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        if (!Prepare(direction, maxDistance, out var unit)) return false;
        var filter = Rent(layerMask, triggers, null);
        try
        {
            if (!physics.Simulation.DynamicTree.RayCast(origin, unit, Reach(maxDistance), filter.RayPre, filter.RayPost,
                    out var proxy, out var normal, out float lambda))
                return false;
            // With a unit direction, lambda is the distance too: from (0, 2, 0) straight down,
            // lambda 2 gives the point (0, 0, 0).
            hit = filter.Hit(proxy!, origin + unit * lambda, normal, lambda);
            return true;
        }
        finally
        {
            Return(filter);
        }
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Prepare(direction, maxDistance, out var unit)) return 0;
        var filter = Rent(layerMask, triggers, null);
        try
        {
            filter.BeginAll(results, origin, unit);
            // The hits are gathered by RayAllPost in the filter, so the tree's own single result
            // is dropped.
            physics.Simulation.DynamicTree.RayCast(origin, unit, Reach(maxDistance), filter.RayPre, filter.RayAllPost, out _, out _, out _);
            return filter.HitCount;
        }
        finally
        {
            Return(filter);
        }
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        if (!(radius > 0f) || !Prepare(direction, maxDistance, out var unit)) return false;
        var filter = Rent(layerMask, triggers, null);
        try
        {
            JVector position = origin, sweep = unit;
            if (!physics.Simulation.DynamicTree.SweepCastSphere(radius, in position, in sweep, Reach(maxDistance), filter.SweepPre, filter.SweepPost,
                    out var proxy, out _, out var pointB, out var normal, out float lambda))
                return false;
            // The sweep's normal is negated to give the touched surface's normal, facing back
            // towards the sphere.
            hit = filter.Hit(proxy!, pointB, -(Vector3)normal, lambda);
            return true;
        }
        finally
        {
            Return(filter);
        }
    }

    /// <summary>
    /// The direction is used as given, so it must have unit length for distance and travelled to be
    /// lengths.
    /// </summary>
    public bool SweepCapsule(CharacterMover self, float radius, float halfLength, Vector3 center, Vector3 direction, float distance,
        out Collider? collider, out Vector3 point, out Vector3 normal, out float travelled)
    {
        collider = null;
        point = normal = default;
        travelled = 0f;
        if (!physics.HasSimulation || !(distance > 0f)) return false;
        var filter = Rent(physics.Rules.MaskOf(self.Layer), QueryTriggers.Ignore, self);
        try
        {
            JQuaternion orientation = JQuaternion.Identity;
            JVector position = center, sweep = direction;
            if (!physics.Simulation.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in position, in sweep, distance,
                    filter.SweepPre, filter.SweepPost, out var proxy, out _, out var pointB, out var sweepNormal, out float lambda))
                return false;
            collider = physics.Bodies.OwnerOf((RigidBodyShape)proxy!);
            point = pointB;
            normal = -(Vector3)sweepNormal;
            travelled = lambda;
            return true;
        }
        finally
        {
            Return(filter);
        }
    }

    // Pushes a capsule out of the solid shapes it overlaps; true when it moved.
    public bool Depenetrate(CharacterMover self, ref Vector3 center, float radius, float halfLength)
    {
        if (!physics.HasSimulation) return false;
        var filter = Rent(physics.Rules.MaskOf(self.Layer), QueryTriggers.Ignore, self);
        try
        {
            var support = SupportPrimitives.CreateCapsule(radius, halfLength);
            // halfLength leaves out the round caps, so radius 0.4 and halfLength 0.5 reach 0.41
            // sideways and 0.91 up, margin included.
            var reach = new Vector3(radius, halfLength + radius, radius) + new Vector3(0.01f);
            var box = new JBoundingBox(center - reach, center + reach);
            physics.Simulation.DynamicTree.Query(ref filter.Sink, in box);
            bool moved = false;
            for (int k = 0; k < filter.Sink.Count; k++)
            {
                var proxy = filter.Sink.Items[k];
                if (!filter.Accepts(proxy)) continue;
                var shape = (RigidBodyShape)proxy;
                var body = shape.RigidBody;
                JQuaternion orientationA = JQuaternion.Identity, orientationB = body.Orientation;
                // Read afresh for each shape, so earlier pushes count: of two level floors both
                // 0.1 deep, the first lifts the capsule and the second finds nothing left to push.
                JVector positionA = center, positionB = body.Position;
                // Depths up to 0.0001 are left alone, so mere touching doesn't report a move.
                if (!NarrowPhase.MprEpa(in support, in shape, in orientationA, in orientationB, in positionA, in positionB,
                        out _, out _, out var separating, out float depth, 0.01f) || !(depth > 1e-4f))
                    continue;
                // The separating direction points from the capsule into the shape, hence the
                // minus: (0, -1, 0) at depth 0.05 raises the centre by 0.05.
                center -= (Vector3)separating * depth;
                moved = true;
            }
            return moved;
        }
        finally
        {
            Return(filter);
        }
    }
}
