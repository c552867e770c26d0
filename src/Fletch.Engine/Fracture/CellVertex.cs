using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// One corner of a cell's face, carrying what the piece's mesh needs from the source mesh.
internal struct CellVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
{
    public Vector3 Position = position;
    public Vector3 Normal = normal;
    public Vector2 Uv = uv;
    public Color Color = color;

    public static CellVertex Lerp(in CellVertex a, in CellVertex b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Vector3.Lerp(a.Normal, b.Normal, t),
        Vector2.Lerp(a.Uv, b.Uv, t),
        Color.Lerp(a.Color, b.Color, t));
}
