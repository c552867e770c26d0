/*
 * Tests the cutting step on single convex meshes: that the pieces rebuild the object, that the
 * cuts repeat with the world seed, which materials the pieces get, and the limits on their number.
 * Each test creates a MeshFracturer and a target in a SceneRunner, calls Crack, and reads the
 * result through CrackOf without exploding anything. The geometry test gets its meshes by name
 * from Make and compares sums over the pieces with the same measures of the whole mesh.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Fracture.FractureScene;

namespace Fletch.Engine.Tests.Fracture;

public class CrackTests
{
    /// <summary>
    /// Each name must have an arm in Make, and each count must stay from 8 to 24, because a count
    /// beyond those limits is clamped and would fail the test's equality check.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "box", 8 },
        { "sphere of 500 triangles", 16 },
        { "cylinder", 24 },
        { "cone", 12 },
        { "flat round board", 12 },
    };

    /// <summary>
    /// All of these must be convex, since Inside tests points against face planes. The sphere's 500
    /// triangles follow from 11 bands of 25 segments: 25 in each of the two end bands and 50 in
    /// each of the 9 between.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 0.6f, 2f)),
        "sphere of 500 triangles" => MeshBuilder.Sphere(0.5f, 11, 25),
        "cylinder" => MeshBuilder.Cylinder(0.4f, 1.2f, 12),
        "cone" => MeshBuilder.Cone(0.5f, 1f, 10),
        "flat round board" => MeshBuilder.Cylinder(0.6f, 0.1f, 16),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Measures every piece on its own, then adds up volume, outside area and weighted centre to
    /// compare with the whole. Gaps, overlaps and misplaced pieces would each upset at least one of
    /// these.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void PiecesAreClosedConvexAndFillTheObjectExactly(string shape, int count)
    {
        var mesh = Make(shape);
        MeshFracturer fracturer = null!;
        SceneObject target = null!;
        using var runner = new SceneRunner(world =>
        {
            fracturer = Fracturer(world, count);
            target = Breakable(world, mesh, Vector3.Zero);
        });
        fracturer.Crack(target);
        var pieces = fracturer.CrackOf(target)!.Pieces;
        Assert.Equal(count, pieces.Length);

        float wholeVolume = MeshTopology.Volume(mesh.Vertices, mesh.Triangles, out _);
        float tolerance = MeshTopology.ToleranceFor(mesh.Vertices);
        float volume = 0f, outsideArea = 0f;
        var weightedCentre = Vector3.Zero;
        foreach (var piece in pieces)
        {
            // The cut faces close what the surface mesh leaves open, so the solid checks need both
            // as one triangle list.
            var (points, triangles) = Joined(piece);
            Assert.True(MeshTopology.IsClosed(points, triangles, tolerance), $"a piece of the {shape} has a hole");
            Assert.True(MeshTopology.IsConvex(points, triangles, tolerance * 10f), $"a piece of the {shape} is not convex");
            Assert.True(piece.Cut.TriangleCount > 0, "every piece has at least one cut face");
            float pieceVolume = MeshTopology.Volume(points, triangles, out var localCentroid);
            Assert.True(pieceVolume > 0f);
            // The meshes sit about the piece's centre.
            Assert.True(localCentroid.Length() < 1e-3f, $"piece centroid {localCentroid}");
            volume += pieceVolume;
            weightedCentre += piece.Centre * pieceVolume;
            outsideArea += SurfaceArea(piece.Surface);
            // The collider is a hull of a few of the piece's own corners.
            Assert.InRange(piece.Hull.Length, 4, 26);
            // Points are relative to the piece's centre, so multiplying by HullShrink draws each
            // corner towards that centre. Every hull point must match a corner moved in this way.
            Assert.All(piece.Hull, h => Assert.Contains(points, p => Vector3.Distance(p * MeshFracturer.HullShrink, h) < 1e-5f));
            // Every corner lies within the object's own surface.
            foreach (var p in piece.Surface.Vertices.Concat(piece.Cut.Vertices))
                Assert.True(Inside(mesh, p + piece.Centre, tolerance * 10f), $"{p + piece.Centre} lies outside the {shape}");
        }
        Assert.InRange(volume / wholeVolume, 0.98f, 1.02f);
        // Together the outside faces are exactly the object's surface: nothing lost, nothing doubled.
        Assert.InRange(outsideArea / SurfaceArea(mesh), 0.995f, 1.005f);
        MeshTopology.Volume(mesh.Vertices, mesh.Triangles, out var wholeCentre);
        // The volume-weighted mean of the piece centres must fall on the whole's centroid, which
        // volume alone would not show if a gap and an overlap cancelled out.
        Assert.True(Vector3.Distance(weightedCentre / volume, wholeCentre) < 1e-3f);
    }

    /// <summary>
    /// A point 0.1 in front of any face plane gives a dot product of 0.1 and is rejected. The
    /// result is meaningful only for a convex mesh with outward winding.
    /// </summary>
    static bool Inside(Mesh mesh, Vector3 p, float tolerance)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            if (Vector3.Dot(p - v[t[i]], n) > tolerance) return false;
        }
        return true;
    }

    [Fact]
    public void CutsFollowTheWorldSeed()
    {
        // Builds a fresh world for each call, so nothing but the seed can differ between two
        // results. The centres are copied into an array before the runner is disposed.
        static Vector3[] Centres(int seed)
        {
            MeshFracturer fracturer = null!;
            SceneObject target = null!;
            using var runner = new SceneRunner(world =>
            {
                fracturer = Fracturer(world, 16);
                target = Breakable(world, MeshBuilder.Sphere(0.5f, 11, 25), Vector3.Zero);
            }, seed: seed);
            fracturer.Crack(target);
            return [.. fracturer.CrackOf(target)!.Pieces.Select(p => p.Centre)];
        }
        // Compares element by element, so the pieces must also come in the same order, not just in
        // the same places.
        Assert.Equal(Centres(7), Centres(7));
        Assert.NotEqual(Centres(7), Centres(8));
    }

    [Fact]
    public void PiecesWearTheObjectsMaterialOutsideAndADarkerOneOnTheCuts()
    {
        MeshFracturer fracturer = null!;
        SceneObject first = null!, second = null!;
        using var runner = new SceneRunner(world =>
        {
            fracturer = Fracturer(world);
            first = Breakable(world, MeshBuilder.Cube(), Vector3.Zero, name: "First");
            second = Breakable(world, MeshBuilder.Cube(), new Vector3(3f, 0f, 0f), name: "Second");
        });
        fracturer.Crack(first);
        fracturer.Crack(second);
        var record = fracturer.CrackOf(first)!;
        Assert.Same(Wood, record.Parts[0].Surface);
        Assert.True(record.Parts[0].Cut.Color.R < Wood.Color.R && record.Parts[0].Cut.Color.G < Wood.Color.G && record.Parts[0].Cut.Color.B < Wood.Color.B);
        Assert.Equal(Wood.Color.A, record.Parts[0].Cut.Color.A);
        // One inside material per outside material; each cracked object gets its own fading copies.
        Assert.Same(record.Parts[0].Cut, fracturer.CrackOf(second)!.Parts[0].Cut);
        // Fading changes a material's alpha, so a copy shared between objects would make one fade
        // along with the other.
        Assert.NotSame(record.Parts[0].FadingSurface, fracturer.CrackOf(second)!.Parts[0].FadingSurface);
    }

    [Fact]
    public void PieceCountIsKeptWithinEightToTwentyFour()
    {
        MeshFracturer fracturer = null!;
        SceneObject target = null!;
        using var runner = new SceneRunner(world =>
        {
            fracturer = Fracturer(world);
            target = Breakable(world, MeshBuilder.Cube(), Vector3.Zero);
        });
        // Too low a number is raised to 8 and too high a one lowered to 24. The same target is
        // cracked twice, so the second Crack must read the new PieceCount and replace the earlier
        // record.
        foreach (var (asked, made) in new[] { (2, 8), (40, 24) })
        {
            fracturer.PieceCount = asked;
            fracturer.Crack(target);
            Assert.Equal(made, fracturer.CrackOf(target)!.Pieces.Length);
        }
    }
}
