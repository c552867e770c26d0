/*
 * Tests that cracking works on objects whose shape is not convex as a whole: a bottle made of two
 * renderers and a pot turned on a lathe. Each test builds a world inside the SceneRunner callback,
 * cracks or explodes the object through a MeshFracturer, then reads the crack record. AssertFill
 * holds the geometric checks and takes the inside test as a delegate, so a convex body goes
 * through InsideConvex and a turned part through InsideLathe. Those checks run in the part's own
 * unscaled axes, while the checks on flying pieces run in world space.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.Tests.Physics;
using static Fletch.Engine.Tests.Fracture.FractureScene;

namespace Fletch.Engine.Tests.Fracture;

public class CompoundFractureTests
{

    // A foot (a step out), a belly, a neck and a lip, closed at the top.
    static readonly Vector2[] PotProfile =
    [
        new(0f, 0f), new(0.2f, 0f), new(0.2f, 0.04f), new(0.26f, 0.04f), new(0.4f, 0.18f), new(0.42f, 0.3f),
        new(0.3f, 0.5f), new(0.15f, 0.6f), new(0.15f, 0.7f), new(0.22f, 0.78f), new(0.22f, 0.8f), new(0f, 0.8f),
    ];

    // Whether a point (in the lathe's own axes) lies in the solid turned from the profile with
    // these segments: within the flat side of its sector at that height.
    static bool InsideLathe(Vector2[] profile, Vector3 p, float tolerance)
    {
        // Starts below any radius, so a height that no profile segment covers leaves it at minus
        // infinity and the point is rejected.
        float reach = float.NegativeInfinity;
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            Vector2 a = profile[i], b = profile[i + 1];
            // Assumes the profile's heights never fall from one point to the next; a descending
            // segment would be skipped for the heights it spans.
            if (p.Y < a.Y - tolerance || p.Y > b.Y + tolerance) continue;
            // The radius is interpolated along a sloping segment: between (0.26, 0.04) and (0.4,
            // 0.18), height 0.11 is halfway and gives 0.33. A level step has no slope to divide
            // by, so its larger radius counts.
            float r = b.Y - a.Y > 1e-6f ? a.X + (b.X - a.X) * Math.Clamp((p.Y - a.Y) / (b.Y - a.Y), 0f, 1f) : MathF.Max(a.X, b.X);
            reach = MathF.Max(reach, r);
        }
        if (float.IsNegativeInfinity(reach)) return false;
        float angle = MathF.Atan2(p.X, p.Z);
        if (angle < 0f) angle += MathF.Tau;
        float sector = MathF.Tau / Segments;
        // The direction through the middle of the point's sector. With 12 segments a sector is 30
        // degrees, so a point at 40 degrees falls in sector 1, whose middle is at 45.
        float middle = (MathF.Floor(angle / sector) + 0.5f) * sector;
        float across = p.X * MathF.Sin(middle) + p.Z * MathF.Cos(middle);
        // The flat side lies nearer the axis than the corners do, by the cosine of half a sector:
        // a corner radius of 0.3 puts the side at about 0.29. Comparing with the corner radius
        // alone would accept points just outside the side.
        return across <= reach * MathF.Cos(sector / 2f) + tolerance;
    }

    /// <summary>
    /// Accepts a point that is on or behind the plane of every triangle. This holds only for a
    /// convex mesh whose winding makes the cross product point outwards. A triangle without area
    /// gives a NaN normal, whose comparison is false, so it rejects nothing.
    /// </summary>
    static bool InsideConvex(Mesh mesh, Vector3 p, float tolerance)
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

    // Checks the pieces of one part against the part's own mesh: each closed, convex and capped,
    // within the part, and together exactly its volume and its outside surface.
    static void AssertFill(string part, Mesh mesh, IReadOnlyList<FracturePiece> pieces, Func<Vector3, bool> inside)
    {
        float tolerance = MeshTopology.ToleranceFor(mesh.Vertices);
        float volume = 0f, outsideArea = 0f;
        var weightedCentre = Vector3.Zero;
        foreach (var piece in pieces)
        {
            // Surface and cut are separate meshes, each open along the cut edges, so closedness,
            // convexity and volume can be judged only on the two joined.
            var (points, triangles) = Joined(piece);
            Assert.True(MeshTopology.IsClosed(points, triangles, tolerance), $"a piece of the {part} has a hole");
            Assert.True(MeshTopology.IsConvex(points, triangles, tolerance * 10f), $"a piece of the {part} is not convex");
            Assert.True(piece.Cut.TriangleCount > 0, $"a piece of the {part} has no cut face");
            float pieceVolume = MeshTopology.Volume(points, triangles, out _);
            Assert.True(pieceVolume > 0f);
            Assert.Equal(piece.Volume, pieceVolume, 4);
            volume += pieceVolume;
            // Centres are weighted by volume so that their sum divided by the total volume is the
            // centroid of all the pieces together.
            weightedCentre += piece.Centre * pieceVolume;
            outsideArea += SurfaceArea(piece.Surface);
            // Piece vertices are relative to the piece's centre; adding the centre brings them
            // back to the part's axes, which the inside test expects.
            foreach (var p in points)
                Assert.True(inside(p + piece.Centre), $"{p + piece.Centre} lies outside the {part}");
        }
        float wholeVolume = MeshTopology.Volume(mesh.Vertices, mesh.Triangles, out var wholeCentre);
        // Gaps push this ratio below 1 and overlaps push it above. The area ratio and the centroid
        // below catch errors that happen to cancel in the volume.
        Assert.InRange(volume / wholeVolume, 0.995f, 1.005f);
        Assert.InRange(outsideArea / SurfaceArea(mesh), 0.995f, 1.005f);
        Assert.True(Vector3.Distance(weightedCentre / volume, wholeCentre) < 1e-3f, $"the {part}'s pieces centre on {weightedCentre / volume}, the {part} on {wholeCentre}");
    }

    [Fact]
    public void A_bottle_with_its_neck_on_a_child_cracks_into_pieces_that_fill_both_parts()
    {
        // Assigned in the callback, which the SceneRunner constructor runs before it returns, so
        // the lines after it can use both.
        MeshFracturer fracturer = null!;
        SceneObject bottle = null!;
        using var runner = new SceneRunner(world =>
        {
            PhysicsScene.Ground(world, 0f);
            fracturer = Fracturer(world, 16);
            bottle = Bottle(world, new Vector3(0f, 1f, 4f));
        });
        var body = bottle.GetComponent<MeshRenderer>()!;
        var neck = bottle.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        // Confirms the premise: the neck's mesh as a whole is refused as not convex, yet the crack
        // below must cover it without logging anything.
        Assert.Equal("is not convex", MeshCracker.Unfit(neck.Mesh!));
        var lines = new List<string>();
        runner.World.Log.LineWritten += (_, line) => lines.Add(line);

        fracturer.Crack(bottle);
        Assert.Empty(lines);
        var record = fracturer.CrackOf(bottle)!;
        Assert.Equal(16, record.Pieces.Length);
        var bodyPieces = record.Pieces.Where(p => p.Part.Renderer == body).ToArray();
        var neckPieces = record.Pieces.Where(p => p.Part.Renderer == neck).ToArray();
        // No piece may belong to a third renderer. By volume alone the neck, about 0.031 against
        // 0.216 for the body, would earn roughly 2 of the 16 pieces; its bands raise that to at
        // least 4.
        Assert.Equal(16, bodyPieces.Length + neckPieces.Length);
        // Shared by volume, but every band of the neck (four) has at least one piece.
        Assert.InRange(neckPieces.Length, 4, 6);
        AssertFill("body", body.Mesh!, bodyPieces, p => InsideConvex(body.Mesh!, p, 1e-4f));
        AssertFill("neck", neck.Mesh!, neckPieces, p => InsideLathe(NeckProfile, p, 1e-4f));

        // Each part's pieces wear its own material outside and a darker copy on the cuts.
        var neckPart = neckPieces[0].Part;
        Assert.Same(Glass, neckPart.Surface);
        Assert.True(neckPart.Cut.Color.R < Glass.Color.R && neckPart.Cut.Color.G < Glass.Color.G && neckPart.Cut.Color.B < Glass.Color.B);
        Assert.Same(Wood, bodyPieces[0].Part.Surface);

        fracturer.Explode(bottle);
        Assert.False(body.Enabled);
        Assert.False(neck.Enabled);
        Assert.Equal(16, fracturer.FlyingPieceCount);
        // The neck's origin in the world, (0, 1.4, 4): the bottle's height of 1 plus the neck's
        // offset of 0.4.
        var middle = neck.Transform.TransformPoint(Vector3.Zero);
        for (int i = 0; i < record.Flying.Length; i++)
        {
            // Flying and FlyingPieces are read as parallel arrays, so one index gives a flying
            // object and the piece it came from.
            var piece = record.FlyingPieces[i];
            var frame = piece.Part.Renderer.Transform;
            Assert.True(Vector3.Distance(frame.TransformPoint(piece.Centre), record.Flying[i].Transform.Position) < 1e-5f);
            // The neck's pieces must carry its stretch of 1.2 in height, because their meshes are
            // cut in unscaled axes.
            Assert.Equal(frame.LossyScale, record.Flying[i].Transform.LocalScale);
            Assert.Same(piece.Part.Surface, record.Flying[i].GetComponent<MeshRenderer>()!.Material);
        }
        var start = record.Flying.Select(p => Vector3.Distance(p.Transform.Position, middle)).ToArray();
        runner.StepSeconds(0.3f);
        // Averaged over the pieces, so a single one may gain less. More than 0.3 m in 0.3 s means
        // over 1 m/s away from the middle.
        float spread = record.Flying.Select((p, i) => Vector3.Distance(p.Transform.Position, middle) - start[i]).Average();
        Assert.True(spread > 0.3f, $"the pieces moved only {spread:F2} m apart on average");
    }

    [Fact]
    public void A_pot_turned_with_a_foot_a_neck_and_a_lip_cracks_into_pieces_that_fill_it()
    {
        var pot = MeshBuilder.Lathe(PotProfile, Segments);
        Assert.Equal("is not convex", MeshCracker.Unfit(pot));
        MeshFracturer fracturer = null!;
        SceneObject target = null!;
        using var runner = new SceneRunner(world =>
        {
            fracturer = Fracturer(world, 20);
            target = Breakable(world, pot, Vector3.Zero, name: "Pot");
        });
        fracturer.Crack(target);
        var pieces = fracturer.CrackOf(target)!.Pieces;
        Assert.Equal(20, pieces.Length);
        AssertFill("pot", pot, pieces, p => InsideLathe(PotProfile, p, 1e-4f));
        // The thin foot and the lip are bands of their own: some piece lies in each.
        Assert.Contains(pieces, p => p.Centre.Y < 0.04f);
        // The pot is neither moved nor scaled and centres are in its own axes, so they compare
        // directly with the profile's heights: the foot ends at 0.04 and the lip starts at 0.78.
        Assert.Contains(pieces, p => p.Centre.Y > 0.78f);
    }

    [Fact]
    public void A_part_that_cannot_be_cut_is_named_once_and_the_rest_still_cracks()
    {
        MeshFracturer fracturer = null!;
        SceneObject bottle = null!;
        using var runner = new SceneRunner(world =>
        {
            fracturer = Fracturer(world, 12);
            bottle = Bottle(world, Vector3.Zero);
            var label = world.CreateObject("Label", bottle.Transform);
            label.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Text("XXX", 0.1f));
            // A hidden part is not drawn, so it makes no pieces and no complaint.
            var hidden = world.CreateObject("Hidden cork", bottle.Transform);
            hidden.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Cube(0.1f));
            hidden.SetActive(false);
        });
        var lines = new List<string>();
        // Subscribed once the scene is built, so only lines logged from cracking onwards are
        // counted.
        runner.World.Log.LineWritten += (level, line) => lines.Add($"{level}: {line}");
        fracturer.Crack(bottle);
        var line = Assert.Single(lines);
        Assert.StartsWith("Warning", line);
        Assert.Contains("Bottle", line);
        Assert.Contains("Label", line);
        Assert.Contains("is not closed", line);
        var record = fracturer.CrackOf(bottle)!;
        Assert.Equal(12, record.Pieces.Length);
        Assert.DoesNotContain(record.Pieces, p => p.Part.Renderer.Name is "Label" or "Hidden cork");

        fracturer.Explode(bottle);
        // The exploded object vanishes as a whole: the label that gave no pieces and the inactive
        // cork have their renderers switched off too.
        Assert.All(bottle.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.Enabled));
        Assert.Equal(12, fracturer.FlyingPieceCount);
    }

    [Fact]
    public void A_bottle_falling_when_it_breaks_passes_its_motion_and_its_mass_to_the_pieces()
    {
        MeshFracturer fracturer = null!;
        SceneObject bottle = null!;
        using var runner = new SceneRunner(world =>
        {
            fracturer = Fracturer(world, 10);
            bottle = Bottle(world, new Vector3(0f, 20f, 0f));
            bottle.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.6f, 1.3f, 0.6f));
            bottle.AddComponent<RigidBody>(rb => rb.Mass = 2f);
        });
        runner.StepSeconds(0.5f);
        var falling = bottle.GetComponent<RigidBody>()!.Velocity;
        Assert.True(falling.Y < -3f, $"the bottle falls at {falling}");
        // Crack is not called first here, so Explode has to make the pieces itself, and the record
        // read below comes from that call.
        fracturer.Explode(bottle);
        var record = fracturer.CrackOf(bottle)!;
        float mass = record.Flying.Sum(p => p.GetComponent<RigidBody>()!.Mass);
        Assert.InRange(mass, 1.99f, 2.01f); // the smallest pieces are held at 10 g at least
        // Each piece leaves at the bottle's speed give or take the burst.
        Assert.All(record.Flying, p => Assert.True(p.GetComponent<RigidBody>()!.Velocity.Y < falling.Y + 4.5f));
    }
}
