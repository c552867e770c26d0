using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Fletch.Engine.Physics;

// Decides which shape pairs the solver sees: no triggers, the layer matrix and ignored pairs.
internal sealed class PairFilter(BodyRegistry bodies, LayerRules rules) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        if (!bodies.TryOwner(shapeA.ShapeId, out var a) || !bodies.TryOwner(shapeB.ShapeId, out var b)) return true;
        if (a.IsTrigger || b.IsTrigger || a == b) return false;
        return rules.Allows(a, b);
    }
}
