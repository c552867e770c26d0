using System.Numerics;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// Splits a closed convex mesh into convex cells by plane cuts: the largest cell so far is cut
// through near its centre, across its longest side, until there are enough cells. Cutting
// the largest keeps the pieces of a similar size; leaning the plane across the long side keeps
// them chunky rather than slabs.
internal static class MeshCracker
{
    // A cut must leave at least this share of the cell on each side, or it is drawn again.
    const float SmallestShare = 0.08f;

    /// <summary>Why the mesh cannot be cut, or null when it can.</summary>
    public static string? Unfit(Mesh mesh)
    {
        if (mesh.TriangleCount < 4) return "has too few triangles to enclose a volume";
        float tolerance = MeshTopology.ToleranceFor(mesh.Vertices);
        if (!MeshTopology.IsClosed(mesh.Vertices, mesh.Triangles, tolerance)) return "is not closed";
        if (!MeshTopology.IsConvex(mesh.Vertices, mesh.Triangles, tolerance * 10f)) return "is not convex";
        if (MeshTopology.Volume(mesh.Vertices, mesh.Triangles, out _) <= 0f) return "faces inwards";
        return null;
    }

    /// <summary>The mesh's cells; fewer than asked only when cut after cut left a side empty.</summary>
    public static List<ConvexCell> Crack(Mesh mesh, int pieces, RandomSource random)
    {
        float tolerance = MeshTopology.ToleranceFor(mesh.Vertices);
        return Crack(ConvexCell.FromMesh(mesh, tolerance), pieces, tolerance, random);
    }

    /// <summary>A convex cell cut into <paramref name="pieces"/> cells (1 gives the cell back whole).</summary>
    public static List<ConvexCell> Crack(ConvexCell whole, int pieces, float tolerance, RandomSource random)
    {
        var cells = new List<ConvexCell> { whole };
        int tries = pieces * 8;
        while (cells.Count < pieces && tries-- > 0)
        {
            int largest = 0;
            for (int i = 1; i < cells.Count; i++)
                if (cells[i].Volume > cells[largest].Volume) largest = i;
            var cell = cells[largest];
            var size = cell.Bounds.Size;

            // A random direction stretched by the cell's size points mostly along its long side.
            var normal = random.OnUnitSphere * size;
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            float halfWidth = 0.5f * Vector3.Dot(Vector3.Abs(normal), size);
            float offset = Vector3.Dot(normal, cell.Centroid) + random.Range(-0.2f, 0.2f) * halfWidth;

            if (!cell.TryCut(normal, offset, tolerance, out var back, out var front)) continue;
            float smallest = cell.Volume * SmallestShare;
            if (back.Volume < smallest || front.Volume < smallest) continue;
            cells[largest] = back;
            cells.Add(front);
        }
        return cells;
    }
}
