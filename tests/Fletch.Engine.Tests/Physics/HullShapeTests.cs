/*
 * Compares HullShape, which is given a piece's corners and its triangle surface, with the physics
 * library's PointCloudShape built from the corners alone. PiecesOf cracks a real solid in a
 * short-lived scene and returns the pieces, which the theory scales, shifts and measures in both
 * shapes. The second test needs no scene: it checks HullShape.Moments against a box whose values
 * can be worked out by hand.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static Fletch.Engine.Tests.Fracture.FractureScene;

namespace Fletch.Engine.Tests.Physics;

public class HullShapeTests
{
    // The pieces of a cracked box and of a cylinder (pieces with more corners than a hull keeps),
    // stretched, as an exploded target's collider builds them.
    public static TheoryData<string> Solids => new() { "box", "cylinder" };

    static FracturePiece[] PiecesOf(string solid)
    {
        MeshFracturer fracturer = null!;
        SceneObject target = null!;
        using var runner = new SceneRunner(world =>
        {
            fracturer = Fracturer(world, 12);
            var mesh = solid == "box" ? MeshBuilder.Box(new Vector3(1f, 1f, 0.2f)) : MeshBuilder.Cylinder(0.3f, 0.8f, Segments);
            target = Breakable(world, mesh, new Vector3(0f, 2f, 5f));
        });
        runner.Step();
        fracturer.Crack(target);
        return fracturer.CrackOf(target)!.Pieces;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void A_pieces_exact_mass_centre_inertia_and_support_match_the_physics_sampled_hull(string solid)
    {
        // The scale differs per axis and the shift is not zero, so swapped axes or a forgotten
        // offset would show in the centre and the inertia.
        var scale = new Vector3(2f, 1f, 1.5f);
        var shift = new JVector(0.1f, -0.2f, 0.05f);
        var random = new Random(3);
        foreach (var piece in PiecesOf(solid))
        {
            var corners = piece.Hull.Select(p => (JVector)(p * scale)).ToArray();
            var surface = piece.Solid.Select(p => p * scale).ToArray();
            var exact = new HullShape(corners, surface) { Shift = shift };
            var sampled = new PointCloudShape(corners) { Shift = shift };
            exact.CalculateMassInertia(out var i1, out var c1, out float m1);
            sampled.CalculateMassInertia(out var i2, out var c2, out float m2);

            // The sampled hull keeps only some corners of a many-cornered piece: slivers apart.
            float size = MathF.Cbrt(m2);
            Assert.InRange(m1 / m2, 0.93f, 1.07f);
            Assert.True((c1 - c2).Length() < 0.03f * size, $"centre {c1} vs {c2}");
            float trace = i2.M11 + i2.M22 + i2.M33;
            // The inertia matrix is symmetric, so six entries stand for all nine. The tolerance is
            // a share of the trace, since off-diagonal entries can be near zero, where a ratio
            // would mean nothing.
            float[] a = [i1.M11, i1.M12, i1.M13, i1.M22, i1.M23, i1.M33], b = [i2.M11, i2.M12, i2.M13, i2.M22, i2.M23, i2.M33];
            for (int k = 0; k < a.Length; k++) Assert.True(MathF.Abs(a[k] - b[k]) < 0.06f * trace, $"inertia {k}: {a[k]} vs {b[k]}");

            for (int d = 0; d < 20; d++)
            {
                // The direction is not unit length. The distances reached along it are compared,
                // not the points, because two corners can lie equally far out.
                var direction = new JVector(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
                exact.SupportMap(direction, out var s1);
                sampled.SupportMap(direction, out var s2);
                Assert.Equal(JVector.Dot(s2, direction), JVector.Dot(s1, direction), 4);
            }
        }
    }

    [Fact]
    public void A_closed_surface_wound_either_way_gives_the_same_moments_and_a_flat_one_is_refused()
    {
        // A 2 × 1 × 0.5 box centred on (2, 0.5, 0.25), at density 1.
        var box = MeshBuilder.Box(new Vector3(2f, 1f, 0.5f));
        // Expands the index list into one corner per index, three in a row for each triangle,
        // which is the form Moments takes.
        var surface = box.Triangles.Select(i => box.Vertices[i] + new Vector3(2f, 0.5f, 0.25f)).ToArray();
        var (volume, centre, inertia) = HullShape.Moments(surface);
        // Reversing the whole list also reverses the corner order within each triangle, which
        // flips its winding.
        var reversed = HullShape.Moments(surface.Reverse().ToArray());
        Assert.Equal(1f, volume, 4);
        Assert.Equal(new JVector(2f, 0.5f, 0.25f), centre);
        // About the origin: (1² + 0.5²) / 12 + 0.5² + 0.25², and the product −x·y.
        Assert.Equal(1.25f / 12f + 0.3125f, inertia.M11, 4);
        // With volume 1 and the centre at x = 2, y = 0.5, the product is -(2 × 0.5) = -1; a box
        // centred on the origin would give 0 here.
        Assert.Equal(-1f, inertia.M12, 4);
        Assert.Equal(volume, reversed.Volume, 5);
        Assert.Equal(inertia.M22, reversed.Inertia.M22, 5);
        // A sheet, both sides: closed, but enclosing nothing.
        Vector3[] sheet = [new(0f, 0f, 1f), new(1f, 0f, 1f), new(0f, 1f, 1f), new(0f, 1f, 1f), new(1f, 0f, 1f), new(0f, 0f, 1f)];
        // The second triangle is the first with its corners in reverse, so their signed volumes
        // from the origin, 1/6 and -1/6, cancel. With zero volume there is no centre to divide
        // out, hence the exception.
        Assert.Throws<InvalidOperationException>(() => HullShape.Moments(sheet));
    }
}
