using Fletch.Engine.Maths;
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

    /// <summary>
    /// The cell a closed convex mesh (checked beforehand) encloses. Triangles on one plane become
    /// one face, so a box cuts as six faces rather than twelve and its pieces carry fewer vertices.
    /// </summary>
    public static ConvexCell FromMesh(Mesh mesh, float tolerance)
    {
        var positions = mesh.Vertices;
        var triangles = mesh.Triangles;
        var planes = new List<(Vector3 Normal, float Offset, List<int> Triangles)>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = positions[triangles[t]];
            var n = Vector3.Cross(positions[triangles[t + 1]] - a, positions[triangles[t + 2]] - a);
            float length = n.Length();
            if (!(length > 0f)) continue;
            n /= length;
            float offset = Vector3.Dot(n, a);
            // Neighbours on one plane are usually listed together: look at the newest planes first.
            int found = -1;
            for (int g = planes.Count - 1; g >= 0; g--)
            {
                var plane = planes[g];
                if (Vector3.Dot(plane.Normal, n) > 1f - 1e-5f && MathF.Abs(plane.Offset - offset) <= tolerance)
                {
                    found = g;
                    break;
                }
            }
            if (found >= 0) planes[found].Triangles.Add(t);
            else planes.Add((n, offset, [t]));
        }
        var faces = new List<CellFace>(planes.Count);
        foreach (var (normal, _, members) in planes)
            faces.Add(new CellFace(Outline(mesh, members, normal, tolerance), normal, false));
        return new ConvexCell(faces);
    }

    static CellVertex Corner(Mesh mesh, int index) =>
        new(mesh.Vertices[index], mesh.Normals[index], mesh.Uvs[index], mesh.Colors?[index] ?? Color.White);

    // The outline of the triangles lying on one plane of a convex mesh: the convex hull of
    // their corners, counter-clockwise about the normal, without corners in the middle of a side.
    static List<CellVertex> Outline(Mesh mesh, List<int> members, Vector3 normal, float tolerance)
    {
        var triangles = mesh.Triangles;
        if (members.Count == 1)
        {
            int t = members[0];
            return [Corner(mesh, triangles[t]), Corner(mesh, triangles[t + 1]), Corner(mesh, triangles[t + 2])];
        }
        float toleranceSquared = tolerance * tolerance;
        var corners = new List<CellVertex>(members.Count + 2);
        foreach (int t in members)
        {
            for (int k = 0; k < 3; k++)
            {
                var corner = Corner(mesh, triangles[t + k]);
                bool seen = false;
                foreach (var c in corners)
                    if (Vector3.DistanceSquared(c.Position, corner.Position) <= toleranceSquared) { seen = true; break; }
                if (!seen) corners.Add(corner);
            }
        }
        var (u, v) = Basis(normal);
        var flat = new Vector2[corners.Count];
        for (int i = 0; i < corners.Count; i++) flat[i] = new Vector2(Vector3.Dot(corners[i].Position, u), Vector3.Dot(corners[i].Position, v));
        var order = new int[corners.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (i, j) => flat[i].X != flat[j].X ? flat[i].X.CompareTo(flat[j].X) : flat[i].Y.CompareTo(flat[j].Y));

        // Andrew's monotone chain: the lower side left to right, then the upper side back.
        var hull = new int[order.Length * 2];
        int count = 0;
        for (int k = 0; k < order.Length; k++)
        {
            while (count >= 2 && !TurnsLeft(flat[hull[count - 2]], flat[hull[count - 1]], flat[order[k]])) count--;
            hull[count++] = order[k];
        }
        int lower = count + 1;
        for (int k = order.Length - 2; k >= 0; k--)
        {
            while (count >= lower && !TurnsLeft(flat[hull[count - 2]], flat[hull[count - 1]], flat[order[k]])) count--;
            hull[count++] = order[k];
        }
        count--; // the first corner came round again
        var outline = new List<CellVertex>(count);
        for (int k = 0; k < count; k++) outline.Add(corners[hull[k]]);
        return outline;
    }

    // A strict left turn; corners in a straight line (to a sine of 1e-6) do not count.
    static bool TurnsLeft(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = b - a;
        var ac = c - a;
        float cross = ab.X * ac.Y - ab.Y * ac.X;
        return cross > 1e-6f * ab.Length() * ac.Length();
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
