using Jitter2.Collision;

namespace Fletch.Engine.Physics;

// Decides which shape pairs the solver sees: no triggers, the layer matrix and ignored pairs.
internal sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => physics.SolverMayCollide(proxyA, proxyB);
}
