using Fletch.Engine.Maths;
using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Low-poly, flat-shaded meshes made in code. Every shape is centred on its local origin and
/// closed unless said otherwise; faces point outwards. Vertex counts stay low on purpose:
/// under a software renderer vertex work is what costs.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given full size.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var m = new MeshAssembler();
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int axis = 0; axis < 3; axis++)
        {
            var n = axes[axis];
            var u = axes[(axis + 1) % 3];
            var v = axes[(axis + 2) % 3];
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var normal = n * sign;
                var centre = normal * h;
                var du = u * h;
                var dv = v * h;
                m.Quad(centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv,
                    new(0, 0), new(1, 0), new(1, 1), new(0, 1), normal);
            }
        }
        return m.Build("Box");
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>A sphere as a lathe of a half circle: <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 6, int segments = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            profile[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        profile[0].X = profile[rings].X = 0f;
        return Named(Lathe(profile, segments), "Sphere");
    }

    /// <summary>An upright cylinder (axis Y) with both ends closed.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 10)
    {
        float h = height / 2;
        return Named(Lathe([new(0, -h), new(radius, -h), new(radius, h), new(0, h)], segments), "Cylinder");
    }

    /// <summary>An upright cone (axis Y), base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 10)
    {
        float h = height / 2;
        return Named(Lathe([new(0, -h), new(radius, -h), new(0, h)], segments), "Cone");
    }

    /// <summary>An upright capsule (axis Y) of total <paramref name="height"/>; each cap has <paramref name="capRings"/> bands.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 10, int capRings = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        float half = MathF.Max(height / 2 - radius, 0f);
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius - half));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius + half));
        }
        var points = profile.ToArray();
        points[0].X = points[^1].X = 0f;
        return Named(Lathe(points, segments), "Capsule");
    }

    /// <summary>
    /// A flat rectangle in the XZ plane facing +Y, split into <paramref name="subdivisions"/>²
    /// quads. One-sided, so not closed.
    /// </summary>
    public static Mesh Plane(float width = 10f, float length = 10f, int subdivisions = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        var m = new MeshAssembler();
        for (int z = 0; z < subdivisions; z++)
        {
            for (int x = 0; x < subdivisions; x++)
            {
                float u0 = (float)x / subdivisions, u1 = (float)(x + 1) / subdivisions;
                float v0 = (float)z / subdivisions, v1 = (float)(z + 1) / subdivisions;
                Vector3 P(float u, float v) => new((u - 0.5f) * width, 0f, (v - 0.5f) * length);
                m.Quad(P(u0, v0), P(u1, v0), P(u1, v1), P(u0, v1), new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), Vector3.UnitY);
            }
        }
        return m.Build("Plane");
    }

    /// <summary>A ring about the Y axis: <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> of the tube.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int segments = 12, int sides = 6)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var m = new MeshAssembler();
        Vector3 Ring(float u) => new(MathF.Sin(u), 0f, MathF.Cos(u));
        Vector3 P(int i, int j)
        {
            float u = MathF.Tau * i / segments, v = MathF.Tau * j / sides;
            return Ring(u) * (majorRadius + minorRadius * MathF.Cos(v)) + Vector3.UnitY * (minorRadius * MathF.Sin(v));
        }
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                Vector3 a = P(i, j), b = P(i + 1, j), c = P(i + 1, j + 1), d = P(i, j + 1);
                var centre = (a + b + c + d) / 4;
                var onCircle = Ring(MathF.Tau * (i + 0.5f) / segments) * majorRadius;
                float u0 = (float)i / segments, u1 = (float)(i + 1) / segments, v0 = (float)j / sides, v1 = (float)(j + 1) / sides;
                m.Quad(a, b, c, d, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), centre - onCircle);
            }
        }
        return m.Build("Torus");
    }

    /// <summary>
    /// A profile turned about the Y axis (bow limbs, pots, bottles). Each point is (radius, height);
    /// the profile runs from bottom to top, with the outside of the shape on the side of growing
    /// radius. It closes when both ends lie on the axis (radius 0).
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(profile.Length, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var m = new MeshAssembler();
        var length = new float[profile.Length];
        for (int i = 1; i < profile.Length; i++) length[i] = length[i - 1] + Vector2.Distance(profile[i], profile[i - 1]);
        float total = MathF.Max(length[^1], 1e-6f);

        static Vector3 Around(Vector2 p, float angle) => new(p.X * MathF.Sin(angle), p.Y, p.X * MathF.Cos(angle));
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            Vector2 p0 = profile[i], p1 = profile[i + 1];
            if (p0.X <= 0f && p1.X <= 0f) continue;
            var d = p1 - p0;
            var outward2D = new Vector2(d.Y, -d.X);
            float v0 = length[i] / total, v1 = length[i + 1] / total;
            for (int j = 0; j < segments; j++)
            {
                float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments, mid = (a0 + a1) / 2;
                var outward = Around(outward2D, mid);
                float u0 = (float)j / segments, u1 = (float)(j + 1) / segments;
                if (p0.X <= 0f)
                    m.Triangle(Around(p0, mid), Around(p1, a0), Around(p1, a1), new((u0 + u1) / 2, v0), new(u0, v1), new(u1, v1), outward);
                else if (p1.X <= 0f)
                    m.Triangle(Around(p0, a0), Around(p0, a1), Around(p1, mid), new(u0, v0), new(u1, v0), new((u0 + u1) / 2, v1), outward);
                else
                    m.Quad(Around(p0, a0), Around(p0, a1), Around(p1, a1), Around(p1, a0), new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), outward);
            }
        }
        var mesh = m.Build("Lathe");
        mesh.MarkLathe(profile, segments);
        return mesh;
    }

    /// <summary>
    /// A flat polygon in the XY plane (a simple outline, either winding) pushed out along Z from
    /// −depth/2 to +depth/2, with both ends capped.
    /// </summary>
    public static Mesh Extrusion(ReadOnlySpan<Vector2> outline, float depth = 0.2f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outline.Length, 3);
        var points = outline.ToArray();
        if (SignedArea(points) < 0f) Array.Reverse(points); // counter-clockwise from here on
        float h = depth / 2;
        var m = new MeshAssembler();
        float perimeter = 0f;
        for (int i = 0; i < points.Length; i++) perimeter += Vector2.Distance(points[i], points[(i + 1) % points.Length]);
        float run = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            var d = b - a;
            var outward = new Vector3(d.Y, -d.X, 0f); // right of a counter-clockwise edge
            float u0 = run / perimeter;
            run += d.Length();
            float u1 = run / perimeter;
            m.Quad(new(a, -h), new(b, -h), new(b, h), new(a, h), new(u0, 0), new(u1, 0), new(u1, 1), new(u0, 1), outward);
        }
        var bounds = Bounds.FromPoints(Array.ConvertAll(points, p => new Vector3(p, 0f)));
        Vector2 Uv(Vector2 p) => new((p.X - bounds.Min.X) / MathF.Max(bounds.Size.X, 1e-6f), (p.Y - bounds.Min.Y) / MathF.Max(bounds.Size.Y, 1e-6f));
        foreach (var (i, j, k) in Triangulate(points))
        {
            Vector2 a = points[i], b = points[j], c = points[k];
            m.Triangle(new(a, -h), new(b, -h), new(c, -h), Uv(a), Uv(b), Uv(c), -Vector3.UnitZ);
            m.Triangle(new(a, h), new(b, h), new(c, h), Uv(a), Uv(b), Uv(c), Vector3.UnitZ);
        }
        return m.Build("Extrusion");
    }

    /// <summary>
    /// A 3D label: the text in a 5×7 block font, one flat quad per run of lit cells, facing −Z
    /// (towards a camera looking along +Z), reading along +X, centred on the origin.
    /// <paramref name="height"/> is the height of a capital. Lower case is drawn as capitals;
    /// characters the font lacks are drawn as blanks. One-sided, so not closed.
    /// </summary>
    public static Mesh Text(string text, float height = 1f)
    {
        var m = new MeshAssembler();
        float cell = height / BlockFont.Rows;
        float advance = (BlockFont.Columns + 1) * cell;
        float width = text.Length * advance - cell;
        float left = -width / 2, bottom = -height / 2;
        for (int ch = 0; ch < text.Length; ch++)
        {
            var rows = BlockFont.Glyph(text[ch]);
            for (int row = 0; row < BlockFont.Rows; row++)
            {
                int bits = rows[row];
                int col = 0;
                while (col < BlockFont.Columns)
                {
                    if ((bits & (1 << (BlockFont.Columns - 1 - col))) == 0) { col++; continue; }
                    int start = col;
                    while (col < BlockFont.Columns && (bits & (1 << (BlockFont.Columns - 1 - col))) != 0) col++;
                    float x0 = left + ch * advance + start * cell, x1 = left + ch * advance + col * cell;
                    float y1 = bottom + (BlockFont.Rows - row) * cell, y0 = y1 - cell;
                    float u0 = (x0 - left) / width, u1 = (x1 - left) / width, v0 = (y0 - bottom) / height, v1 = (y1 - bottom) / height;
                    m.Quad(new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0), new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), -Vector3.UnitZ);
                }
            }
        }
        return m.Build("Text");
    }

    static Mesh Named(Mesh mesh, string name)
    {
        mesh.Name = name;
        return mesh;
    }

    static float SignedArea(Vector2[] points)
    {
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2;
    }

    // Ear clipping of a counter-clockwise simple polygon.
    static List<(int, int, int)> Triangulate(Vector2[] points)
    {
        var result = new List<(int, int, int)>();
        var remaining = Enumerable.Range(0, points.Length).ToList();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        int guard = points.Length * points.Length;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ip = remaining[(i + remaining.Count - 1) % remaining.Count], ic = remaining[i], inext = remaining[(i + 1) % remaining.Count];
                Vector2 a = points[ip], b = points[ic], c = points[inext];
                if (Cross(a, b, c) <= 0f) continue; // reflex corner
                bool inside = false;
                foreach (int other in remaining)
                {
                    if (other == ip || other == ic || other == inext) continue;
                    var p = points[other];
                    if (Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ip, ic, inext));
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple: give up on the rest rather than loop
        }
        if (remaining.Count == 3) result.Add((remaining[0], remaining[1], remaining[2]));
        return result;
    }
}
