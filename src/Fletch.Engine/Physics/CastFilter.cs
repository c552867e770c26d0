using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Fletch.Engine.Physics;

// The state of one cast under way: what it accepts and, for an all-hits cast, what it found.
// Each cast rents its own from the queries' pool, so a cast made while another runs (from a
// callback, or from a filter) never sees the other's settings. The delegates are made once.
internal sealed class CastFilter
{
    readonly BodyRegistry bodies;
    readonly LayerRules rules;
    int mask;
    QueryTriggers triggers;
    Collider? self;
    RaycastHit[]? allHits;
    Vector3 allOrigin, allDirection;

    public CastFilter(BodyRegistry bodies, LayerRules rules)
    {
        this.bodies = bodies;
        this.rules = rules;
        RayPre = Accepts;
        RayPost = static r => r.Lambda > 0f;
        RayAllPost = RecordHit;
        SweepPre = Accepts;
        SweepPost = static r => r.Lambda > 0f;
    }

    public readonly DynamicTree.RayCastFilterPre RayPre;
    public readonly DynamicTree.RayCastFilterPost RayPost;
    public readonly DynamicTree.RayCastFilterPost RayAllPost;
    public readonly DynamicTree.SweepCastFilterPre SweepPre;
    public readonly DynamicTree.SweepCastFilterPost SweepPost;

    /// <summary>Candidates of a box query made by this cast.</summary>
    public ProxySink Sink = new(16);

    /// <summary>How many hits the all-hits cast has kept.</summary>
    public int HitCount { get; private set; }

    public void Begin(int layerMask, QueryTriggers triggersSeen, Collider? skip)
    {
        mask = layerMask;
        triggers = triggersSeen;
        self = skip;
    }

    public void BeginAll(RaycastHit[] results, Vector3 origin, Vector3 direction)
    {
        allHits = results;
        HitCount = 0;
        allOrigin = origin;
        allDirection = direction;
    }

    public void End()
    {
        allHits = null;
        self = null;
        Sink.Clear();
        HitCount = 0;
    }

    public bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !bodies.TryOwner(shape.ShapeId, out var c)) return false;
        if (c.IsTrigger && triggers == QueryTriggers.Ignore) return false;
        if ((mask & (1 << c.Layer)) == 0) return false;
        return self is null || (c != self && !rules.PairIgnored(self, c));
    }

    public RaycastHit Hit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var collider = bodies.OwnerOf((RigidBodyShape)proxy);
        return new RaycastHit
        {
            Point = point,
            Normal = normal,
            Distance = distance,
            Collider = collider,
            Transform = collider.AttachedRigidBody?.Transform ?? collider.Transform,
        };
    }

    // Keeps each hit in distance order and always says no, so the traversal visits every shape.
    bool RecordHit(DynamicTree.RayCastResult result)
    {
        var hits = allHits;
        if (!(result.Lambda > 0f) || hits is null) return false;
        var collider = bodies.OwnerOf((RigidBodyShape)result.Entity!);
        float distance = result.Lambda;
        int count = HitCount;
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Collider != collider) continue;
            if (hits[i].Distance <= distance) return false;
            Array.Copy(hits, i + 1, hits, i, count - i - 1);
            count--;
            break;
        }
        int at = count;
        while (at > 0 && hits[at - 1].Distance > distance) at--;
        if (at >= hits.Length)
        {
            HitCount = count;
            return false;
        }
        int keep = Math.Min(count, hits.Length - 1);
        if (keep > at) Array.Copy(hits, at, hits, at + 1, keep - at);
        HitCount = keep + 1;
        hits[at] = Hit(result.Entity!, allOrigin + allDirection * distance, result.Normal, distance);
        return false;
    }
}
