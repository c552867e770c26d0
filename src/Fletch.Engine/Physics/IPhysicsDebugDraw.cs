using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Physics;

/// <summary>Receives the outlines of the physics shapes, e.g. from a renderer drawing them behind a key.</summary>
public interface IPhysicsDebugDraw
{
    void DrawSegment(Vector3 from, Vector3 to, Color color);

    void DrawTriangle(Vector3 a, Vector3 b, Vector3 c, Color color);
}
