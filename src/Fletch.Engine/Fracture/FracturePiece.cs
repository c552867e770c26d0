using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// One prepared fragment: its meshes about its own centre, the corners its convex collider is
// built from, and where that centre sits in the source mesh.
internal sealed class FracturePiece(Mesh surface, Mesh cut, Vector3[] hull, Vector3 centre, float volume)
{
    public readonly Mesh Surface = surface;
    public readonly Mesh Cut = cut;
    public readonly Vector3[] Hull = hull;
    public readonly Vector3 Centre = centre;
    public readonly float Volume = volume;
}
