using System.Numerics;

namespace Fletch.Engine.Fracture;

// A flat convex polygon on a cell's surface, corners counter-clockwise seen from outside.
// Cut faces are the new surfaces a plane cut made; the rest come from the source mesh.
internal sealed class CellFace(List<CellVertex> vertices, Vector3 normal, bool isCut)
{
    public readonly List<CellVertex> Vertices = vertices;
    public readonly Vector3 Normal = normal;
    public readonly bool IsCut = isCut;
}
