using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// One prepared fragment: its meshes about its own centre, the corners its convex collider is
// built from and the solid its mass is taken from, the part it came from and where its centre sits in that part's mesh.
internal sealed class FracturePiece(CrackedPart part, Mesh surface, Mesh cut, Vector3[] hull, Vector3[] solid, Vector3 centre, float volume)
{
    public readonly CrackedPart Part = part;
    public readonly Mesh Surface = surface;
    public readonly Mesh Cut = cut;
    public readonly Vector3[] Hull = hull;
    /// <summary>The shrunk piece as triangles, three corners each: where its collider's mass comes from.</summary>
    public readonly Vector3[] Solid = solid;
    public readonly Vector3 Centre = centre;
    /// <summary>In the part mesh's own units, before its object's scale.</summary>
    public readonly float Volume = volume;
}
