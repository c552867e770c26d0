using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// A closed convex solid kept as flat convex faces. A plane cut clips every face into the two
// halves and closes each half with a cap polygon on the plane, so both halves stay closed and
// convex. A corner where a cut crosses an edge is worked out from the edge's ends in one fixed
// order, so the two faces sharing that edge get the very same point and no crack opens.
internal sealed class ConvexCell
{
    public readonly List<CellFace> Faces;

    public ConvexCell(List<CellFace> faces)
    {
        Faces = faces;
        Volume = ComputeVolume(out var centroid);
        Centroid = centroid;
    }

    public float Volume { get; }

    public Vector3 Centroid { get; }

    /// <summary>A cell of every triangle of a closed convex mesh (checked beforehand).</summary>
    public static ConvexCell FromMesh(Mesh mesh)
    {
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;
        var faces = new List<CellFace>(triangles.Length / 3);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            float length = n.Length();
            if (!(length > 0f)) continue;
            var corners = new List<CellVertex>(3);
            foreach (int i in (ReadOnlySpan<int>)[a, b, c])
                corners.Add(new CellVertex(positions[i], normals[i], uvs[i], colors?[i] ?? Color.White));
            faces.Add(new CellFace(corners, n / length, false));
        }
        return new ConvexCell(faces);
    }

    public Bounds Bounds
    {
        get
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var face in Faces)
                foreach (var v in face.Vertices)
                {
                    min = Vector3.Min(min, v.Position);
                    max = Vector3.Max(max, v.Position);
                }
            return new Bounds(min, max);
        }
    }

    /// <summary>
    /// Splits along the plane n·p = offset into the part behind it and the part in front. False
    /// when the plane leaves one side empty. Points within <paramref name="tolerance"/> of the
    /// plane count as on it and go to both sides.
    /// </summary>
    public bool TryCut(Vector3 normal, float offset, float tolerance, out ConvexCell back, out ConvexCell front)
    {
        back = front = null!;
        var backFaces = new List<CellFace>(Faces.Count);
        var frontFaces = new List<CellFace>(Faces.Count);
        var cap = new List<Vector3>();
        float[] side = [];
        foreach (var face in Faces)
        {
            var corners = face.Vertices;
            int n = corners.Count;
            if (side.Length < n) side = new float[Math.Max(n, 8)];
            bool anyBehind = false, anyInFront = false;
            for (int i = 0; i < n; i++)
            {
                float s = Vector3.Dot(normal, corners[i].Position) - offset;
                side[i] = s;
                anyBehind |= s < -tolerance;
                anyInFront |= s > tolerance;
            }
            if (!anyInFront)
            {
                if (anyBehind) backFaces.Add(face);
                CollectOnPlane(corners, side, tolerance, cap);
                continue;
            }
            if (!anyBehind)
            {
                frontFaces.Add(face);
                CollectOnPlane(corners, side, tolerance, cap);
                continue;
            }
            var behindPart = new List<CellVertex>(n + 1);
            var frontPart = new List<CellVertex>(n + 1);
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var here = corners[i];
                float s = side[i], sNext = side[j];
                if (s <= tolerance) behindPart.Add(here);
                if (s >= -tolerance) frontPart.Add(here);
                if (MathF.Abs(s) <= tolerance) cap.Add(here.Position);
                bool crosses = (s < -tolerance && sNext > tolerance) || (s > tolerance && sNext < -tolerance);
                if (!crosses) continue;
                var next = corners[j];
                var crossing = s < 0f ? Crossing(here, s, next, sNext) : Crossing(next, sNext, here, s);
                behindPart.Add(crossing);
                frontPart.Add(crossing);
                cap.Add(crossing.Position);
            }
            backFaces.Add(new CellFace(behindPart, face.Normal, face.IsCut));
            frontFaces.Add(new CellFace(frontPart, face.Normal, face.IsCut));
        }
        if (backFaces.Count == 0 || frontFaces.Count == 0) return false;
        var outline = CapOutline(cap, normal, tolerance);
        if (outline is null) return false;

        var backCap = new List<CellVertex>(outline.Count);
        var frontCap = new List<CellVertex>(outline.Count);
        var (u, v) = Basis(normal);
        for (int i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            var uv = new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v));
            backCap.Add(new CellVertex(p, normal, uv, Color.White));
            var q = outline[outline.Count - 1 - i];
            frontCap.Add(new CellVertex(q, -normal, new Vector2(Vector3.Dot(q, u), Vector3.Dot(q, v)), Color.White));
        }
        backFaces.Add(new CellFace(backCap, normal, true));
        frontFaces.Add(new CellFace(frontCap, -normal, true));
        back = new ConvexCell(backFaces);
        front = new ConvexCell(frontFaces);
        return true;
    }

    // The point on edge a→b where the plane crosses it, a being the corner behind the plane.
    static CellVertex Crossing(in CellVertex a, float sa, in CellVertex b, float sb) => CellVertex.Lerp(a, b, sa / (sa - sb));

    static void CollectOnPlane(List<CellVertex> corners, float[] side, float tolerance, List<Vector3> cap)
    {
        for (int i = 0; i < corners.Count; i++)
            if (MathF.Abs(side[i]) <= tolerance) cap.Add(corners[i].Position);
    }

    static (Vector3 U, Vector3 V) Basis(Vector3 normal)
    {
        var helper = MathF.Abs(normal.X) < 0.6f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(helper, normal));
        return (u, Vector3.Cross(normal, u));
    }

    // The distinct points where the plane meets the surface, in counter-clockwise order seen
    // from the side the normal points to; null when they do not span an area.
    static List<Vector3>? CapOutline(List<Vector3> points, Vector3 normal, float tolerance)
    {
        float toleranceSquared = tolerance * tolerance;
        var distinct = new List<Vector3>(points.Count);
        foreach (var p in points)
        {
            bool seen = false;
            foreach (var q in distinct)
                if (Vector3.DistanceSquared(p, q) <= toleranceSquared) { seen = true; break; }
            if (!seen) distinct.Add(p);
        }
        if (distinct.Count < 3) return null;
        var centre = Vector3.Zero;
        foreach (var p in distinct) centre += p;
        centre /= distinct.Count;
        var (u, v) = Basis(normal);
        var angles = new float[distinct.Count];
        for (int i = 0; i < distinct.Count; i++)
        {
            var d = distinct[i] - centre;
            angles[i] = MathF.Atan2(Vector3.Dot(d, v), Vector3.Dot(d, u));
        }
        var ordered = distinct.ToArray();
        Array.Sort(angles, ordered);
        var area = Vector3.Zero;
        for (int i = 0; i < ordered.Length; i++) area += Vector3.Cross(ordered[i] - centre, ordered[(i + 1) % ordered.Length] - centre);
        if (Vector3.Dot(area, normal) <= tolerance * tolerance) return null;
        return [.. ordered];
    }

    float ComputeVolume(out Vector3 centroid)
    {
        // Tetrahedra from a point inside-ish (the first corner) keep the sums well conditioned.
        var origin = Faces.Count > 0 ? Faces[0].Vertices[0].Position : Vector3.Zero;
        double volume = 0;
        var weighted = Vector3.Zero;
        foreach (var face in Faces)
        {
            var corners = face.Vertices;
            var a = corners[0].Position - origin;
            for (int i = 1; i + 1 < corners.Count; i++)
            {
                var b = corners[i].Position - origin;
                var c = corners[i + 1].Position - origin;
                float v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
                volume += v;
                weighted += (a + b + c) * (v / 4f);
            }
        }
        centroid = volume > 0 ? origin + weighted / (float)volume : origin;
        return (float)volume;
    }

    /// <summary>
    /// The cell as two meshes about <paramref name="centre"/>: the source surface and the cut
    /// faces. Each face keeps its own corners (flat shading, no shared normals).
    /// </summary>
    public (Mesh Surface, Mesh Cut) ToMeshes(Vector3 centre, bool withColors) =>
        (Build(false, "Piece", centre, withColors), Build(true, "Piece cut", centre, false));

    Mesh Build(bool cutFaces, string name, Vector3 centre, bool withColors)
    {
        int vertexCount = 0, triangleCount = 0;
        foreach (var face in Faces)
        {
            if (face.IsCut != cutFaces) continue;
            vertexCount += face.Vertices.Count + 1;
            triangleCount += face.Vertices.Count;
        }
        var positions = new List<Vector3>(vertexCount);
        var normals = new List<Vector3>(vertexCount);
        var uvs = new List<Vector2>(vertexCount);
        var colors = withColors ? new List<Color>(vertexCount) : null;
        var triangles = new List<int>(triangleCount * 3);
        foreach (var face in Faces)
        {
            if (face.IsCut != cutFaces) continue;
            var corners = face.Vertices;
            int first = positions.Count;
            foreach (var c in corners)
            {
                positions.Add(c.Position - centre);
                normals.Add(cutFaces ? face.Normal : SafeNormal(c.Normal, face.Normal));
                uvs.Add(c.Uv);
                colors?.Add(c.Color);
            }
            int apex = FanApex(corners, face.Normal);
            if (apex >= 0)
            {
                int n = corners.Count;
                for (int i = 1; i + 1 < n; i++)
                {
                    triangles.Add(first + apex);
                    triangles.Add(first + (apex + i) % n);
                    triangles.Add(first + (apex + i + 1) % n);
                }
                continue;
            }
            // Several corners in a row on one line (where cuts met an edge): a fan from any
            // corner would make slivers of no area, so fan from the middle instead.
            var sum = Vector3.Zero;
            var uvSum = Vector2.Zero;
            var colorSum = Vector4.Zero;
            foreach (var c in corners)
            {
                sum += c.Position;
                uvSum += c.Uv;
                colorSum += c.Color.ToVector4();
            }
            colorSum /= corners.Count;
            int middle = positions.Count;
            positions.Add(sum / corners.Count - centre);
            normals.Add(face.Normal);
            uvs.Add(uvSum / corners.Count);
            colors?.Add(new Color(colorSum.X, colorSum.Y, colorSum.Z, colorSum.W));
            for (int i = 0; i < corners.Count; i++)
            {
                triangles.Add(middle);
                triangles.Add(first + i);
                triangles.Add(first + (i + 1) % corners.Count);
            }
        }
        return new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. triangles], colors is null ? null : [.. colors]);
    }

    static Vector3 SafeNormal(Vector3 interpolated, Vector3 fallback)
    {
        float length = interpolated.Length();
        return length > 1e-6f ? interpolated / length : fallback;
    }

    // A corner from which a fan gives triangles that all have area; -1 when there is none.
    static int FanApex(List<CellVertex> corners, Vector3 normal)
    {
        int n = corners.Count;
        if (n == 3) return 0;
        for (int apex = 0; apex < n; apex++)
        {
            var a = corners[apex].Position;
            bool good = true;
            for (int i = 1; i + 1 < n && good; i++)
            {
                var b = corners[(apex + i) % n].Position;
                var c = corners[(apex + i + 1) % n].Position;
                // The sine of the corner angle at the apex: well clear of rounding noise.
                good = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 1e-4f * (b - a).Length() * (c - a).Length();
            }
            if (good) return apex;
        }
        return -1;
    }
}
