/*
 * Checks generated meshes by their geometry instead of against stored vertex lists. ClosedShapes
 * feeds names to three theories, and Shape turns a name into a mesh with its expected box and
 * volume, so a new closed shape needs an entry in both. The edge theory shows that a surface has
 * no holes, and the volume theory depends on that, because its sum is only a volume for a closed
 * surface. The remaining tests cover the plane, text, vertex counts and the checks on mesh data.
 */
using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> ClosedShapes => ["box", "sphere", "cylinder", "cone", "capsule", "torus", "lathe", "extrusion", "concave extrusion"];

    /// <summary>
    /// Five tips and five inner corners, listed clockwise. The inner corners make the outline
    /// concave, so filling it as a simple fan from one tip would cover ground outside the star.
    /// </summary>
    static readonly Vector2[] Star =
    [
        new(0f, 1f), new(0.25f, 0.3f), new(1f, 0.3f), new(0.4f, -0.15f), new(0.6f, -0.9f),
        new(0f, -0.4f), new(-0.6f, -0.9f), new(-0.4f, -0.15f), new(-1f, 0.3f), new(-0.25f, 0.3f),
    ];

    // Each shape with the box it must fill and its true volume (low-poly shapes hold a little less than a round one).
    static (Mesh Mesh, Vector3 Min, Vector3 Max, float Volume, float MinRatio) Shape(string name) => name switch
    {
        "box" => (MeshBuilder.Box(new Vector3(2f, 1f, 4f)), new(-1f, -0.5f, -2f), new(1f, 0.5f, 2f), 8f, 0.999f),
        "sphere" => (MeshBuilder.Sphere(1f, 6, 12), new(-1f, -1f, -1f), new(1f, 1f, 1f), 4f / 3f * MathF.PI, 0.75f),
        "cylinder" => (MeshBuilder.Cylinder(0.5f, 2f, 12), new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f), MathF.PI * 0.25f * 2f, 0.9f),
        "cone" => (MeshBuilder.Cone(1f, 3f, 12), new(-1f, -1.5f, -1f), new(1f, 1.5f, 1f), MathF.PI * 3f / 3f, 0.9f),
        "capsule" => (MeshBuilder.Capsule(0.5f, 3f, 12, 3), new(-0.5f, -1.5f, -0.5f), new(0.5f, 1.5f, 0.5f), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f, 0.85f),
        "torus" => (MeshBuilder.Torus(1f, 0.25f, 16, 8), new(-1.25f, -0.25f, -1.25f), new(1.25f, 0.25f, 1.25f), 2f * MathF.PI * MathF.PI * 1f * 0.0625f, 0.85f),
        "lathe" => (MeshBuilder.Lathe([new(0f, 0f), new(1f, 0f), new(1f, 2f), new(0f, 2f)], 16), new(-1f, 0f, -1f), new(1f, 2f, 1f), MathF.PI * 2f, 0.95f),
        "extrusion" => (MeshBuilder.Extrusion([new(0f, 0f), new(0f, 2f), new(3f, 0f)], 1f), new(0f, 0f, -0.5f), new(3f, 2f, 0.5f), 3f, 0.999f),
        "concave extrusion" => (MeshBuilder.Extrusion(Star, 0.5f), new(-1f, -0.9f, -0.25f), new(1f, 1f, 0.25f), StarArea() * 0.5f, 0.999f),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Shoelace formula: the cross products of neighbouring corners add up to twice the signed
    /// area. The clockwise Star sums to about -2.51, hence the Abs, and gives an area of 1.255.
    /// </summary>
    static float StarArea()
    {
        float area = 0f;
        for (int i = 0; i < Star.Length; i++)
        {
            var a = Star[i];
            // The modulo joins the last corner back to the first; without it the outline would
            // stay open and the area would be wrong.
            var b = Star[(i + 1) % Star.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(area) / 2f;
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_every_edge_shared_by_one_face_each_way(string name)
    {
        // Edges are counted with a direction. Two neighbouring faces wound the same way run along
        // their common edge in opposite directions, so each directed edge must occur once and its
        // reverse must exist. A count of 2 means a flipped or doubled face, and a missing reverse
        // means a hole.
        var mesh = Shape(name).Mesh;
        var counts = new Dictionary<(Vector3, Vector3), int>();
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                // Corners are matched by position, not by index, because faces that meet at an
                // angle keep separate vertices for their separate normals.
                var key = (Weld(mesh.Vertices[t[i + e]]), Weld(mesh.Vertices[t[i + (e + 1) % 3]]));
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((from, to), count) in counts)
        {
            Assert.Equal(1, count);
            Assert.True(counts.ContainsKey((to, from)), $"{name}: edge {from} → {to} has no face on its other side");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Faces_point_outwards_and_enclose_the_expected_volume(string name)
    {
        var (mesh, _, _, volume, minRatio) = Shape(name);
        float signed = 0f;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            // Signed volume of the tetrahedron between the origin and this triangle. Over a closed
            // surface the parts outside the shape cancel out, so the sum holds even for the lathe
            // and extrusions, which are not centred on the origin.
            signed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            // The normal is worked out again from the winding, so stored normals and triangle
            // order cannot disagree unnoticed. Comparing it at all three corners also demands flat
            // shading.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, mesh.Normals[t[i + k]]) > 0.999f, $"{name}: a vertex normal disagrees with its face");
        }
        // Positive only when the winding faces out; inward faces would give the negative volume.
        Assert.InRange(signed, volume * minRatio, volume * 1.0001f);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Bounds_fit_the_shape(string name)
    {
        var (mesh, min, max, _, _) = Shape(name);
        AssertNear(min, mesh.Bounds.Min);
        AssertNear(max, mesh.Bounds.Max);
    }

    [Fact]
    public void Convex_shapes_face_away_from_their_centre()
    {
        foreach (var mesh in new[] { MeshBuilder.Sphere(1f, 5, 7), MeshBuilder.Cone(0.5f, 2f, 8), MeshBuilder.Cylinder(1f, 0.2f, 12) })
        {
            var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                // These shapes are convex and centred on the origin, so the vector from the origin
                // to a face's middle points outwards and can be compared with the normal. For a
                // concave shape this test would not hold.
                var centre = (mesh.Vertices[t[i]] + mesh.Vertices[t[i + 1]] + mesh.Vertices[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(mesh.Normals[t[i]], centre) > 0f, $"{mesh.Name} has a face pointing inwards");
            }
        }
    }

    [Fact]
    public void Plane_faces_up_and_spans_its_size()
    {
        var plane = MeshBuilder.Plane(4f, 6f, 3);
        // Three divisions a side make 9 squares of two triangles.
        Assert.Equal(9 * 2, plane.TriangleCount);
        Assert.All(plane.Normals, n => AssertNear(Vector3.UnitY, n));
        AssertNear(new Vector3(-2f, 0f, -3f), plane.Bounds.Min);
        AssertNear(new Vector3(2f, 0f, 3f), plane.Bounds.Max);
        var t = plane.Triangles;
        var v = plane.Vertices;
        // Checks the winding apart from the stored normals, which could point up even over
        // triangles that are wound downwards.
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f);
    }

    [Fact]
    public void Text_mesh_faces_the_viewer_and_grows_with_the_text()
    {
        var one = MeshBuilder.Text("I", 0.7f);
        var word = MeshBuilder.Text("Range 1", 0.7f);
        Assert.All(word.Normals, n => AssertNear(-Vector3.UnitZ, n));
        // Width is set to zero because it depends on the letters and is checked below; height must
        // equal the requested 0.7 and depth must be zero.
        AssertNear(new Vector3(0f, 0.7f, 0f), word.Bounds.Size with { X = 0f });
        Assert.True(word.Bounds.Size.X > 6 * one.Bounds.Size.X);
        Assert.InRange(MathF.Abs(word.Bounds.Center.X), 0f, 0.06f); // centred, give or take a glyph's blank columns
        // "I" in the block font: a top bar, a stem of five cells and a bottom bar, one quad each.
        Assert.Equal(7 * 2, one.TriangleCount);
        // Blank text has no cells to fill and must give an empty mesh instead of throwing.
        Assert.Equal(0, MeshBuilder.Text("   ", 1f).TriangleCount);
    }

    [Fact]
    public void Low_poly_defaults_keep_vertex_counts_small()
    {
        // Six faces with four corners of their own; eight shared corners could not carry flat
        // normals.
        Assert.Equal(24, MeshBuilder.Cube().VertexCount);
        Assert.True(MeshBuilder.Sphere().VertexCount <= 240);
        Assert.True(MeshBuilder.Capsule().VertexCount <= 300);
    }

    [Fact]
    public void Mesh_data_is_checked_and_versioned()
    {
        var mesh = MeshBuilder.Cube();
        int version = mesh.Version;
        int top = Array.FindIndex(mesh.Vertices, v => v.Y > 0f);
        // The array is edited in place, so MarkChanged has to follow before the version and bounds
        // are read. A cube corner at 0.5 moves up by 5, hence the 5.5.
        mesh.Vertices[top] += new Vector3(0f, 5f, 0f);
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
        Assert.Equal(5.5f, mesh.Bounds.Max.Y, 4);
        // The first mesh has one vertex but an index of 1; the second has one vertex and no
        // normal.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [], [Vector2.Zero], []));
    }

    /// <summary>
    /// Rounds to four decimals so that corners computed by different routes, such as the two ends
    /// of a ring, become equal dictionary keys.
    /// </summary>
    static Vector3 Weld(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
