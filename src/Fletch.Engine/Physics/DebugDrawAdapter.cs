using Fletch.Engine.Rendering;
using Jitter2;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

// Passes Jitter's shape outlines on to our drawer, in the colour we chose for the collider.
internal sealed class DebugDrawAdapter : IDebugDrawer
{
    public IPhysicsDebugDraw? Target;
    public Color Color;

    public void DrawSegment(in JVector pA, in JVector pB, uint color) => Target?.DrawSegment(pA, pB, Color);

    public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color) => Target?.DrawTriangle(pA, pB, pC, Color);
}
