using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

/// <summary>
/// Breaks objects into real fragments of their own mesh. <see cref="Crack"/> does the costly
/// part ahead of time: plane cuts split the object's closed convex meshes (its own and its
/// children's, and the convex bands of a lathe) into <see cref="PieceCount"/> convex pieces
/// (8 to 24; at least one per part, so more than 24 parts make more), each closed with a cap on every cut, drawn
/// with its part's material outside and a darker one on the cut faces. The cuts are drawn
/// from the world's seeded random source, so a seed cracks the same way every run.
/// <see cref="Explode"/> hides the object (its renderers off), switches its colliders off so it
/// takes part in no more contacts, and puts the pieces in its place as rigid bodies thrown
/// outwards with a little spin; they fade over the last <see cref="FadeSeconds"/> of their
/// <see cref="PieceLifetime"/> and are then removed. A mesh that cannot be cut (not closed, or
/// not convex and no solid lathe) is reported by one log line at the crack, and its part
/// explodes into nothing; an object with no part to cut is still hidden and its colliders
/// still go off.
/// </summary>
public sealed class MeshFracturer : Behaviour
{
    public const int FewestPieces = 8;
    public const int MostPieces = 24;

    /// <summary>How many pieces a crack makes; kept within 8..24.</summary>
    public int PieceCount = 12;

    /// <summary>Game seconds from the explosion until the pieces are removed.</summary>
    public float PieceLifetime = 3f;

    /// <summary>The last part of the lifetime, in game seconds, over which the pieces fade out.</summary>
    public float FadeSeconds = 1f;

    /// <summary>The speed, in metres per second, at which pieces leave the object's centre (±25 %).</summary>
    public float ExplosionSpeed = 3f;

    /// <summary>The pieces' spin in radians per second (50–100 % of it, about a random axis).</summary>
    public float SpinSpeed = 5f;

    /// <summary>Kilograms per cubic metre, for pieces of an object without its own rigid body.</summary>
    public float Density = 300f;

    /// <summary>How much of the outside colour the cut faces keep.</summary>
    public float CutShade = 0.55f;

    /// <summary>The layer pieces are put on; -1 for the exploded object's own layer.</summary>
    public int PieceLayer = -1;

    readonly Dictionary<SceneObject, CrackedObject> cracked = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Material, Material> insides = new(ReferenceEqualityComparer.Instance);
    readonly List<CrackedObject> flying = [];
    Material? plain;

    /// <summary>The world's fracturer: the first one in the scene, or a new one on an object named "MeshFracturer".</summary>
    public static MeshFracturer Of(World world) =>
        world.FindObjectOfType<MeshFracturer>(includeInactive: true) ?? world.CreateObject("MeshFracturer").AddComponent<MeshFracturer>();

    /// <summary>True once <paramref name="target"/> has been cracked and not yet exploded.</summary>
    public bool IsCracked(SceneObject target) => cracked.TryGetValue(target, out var record) && !record.Exploded;

    /// <summary>Pieces flying now, from every explosion.</summary>
    public int FlyingPieceCount
    {
        get
        {
            int count = 0;
            foreach (var record in flying)
                foreach (var piece in record.Flying)
                    if (!piece.IsDestroyed) count++;
            return count;
        }
    }

    /// <summary>
    /// Prepares the pieces of <paramref name="target"/>: of every mesh drawn by it and its
    /// children, so an object made of several convex parts (a bottle with its neck on a child)
    /// cracks whole. A lathe that is not convex (a jar with a neck and a lip) is split into the
    /// convex bands it is stacked from. The pieces are shared out by volume, at least one per
    /// band or part; each piece stands in its own part's place. A part that cannot be cut is
    /// named in one log line and breaks into nothing while the rest cracks. Cracking again
    /// prepares a fresh set.
    /// </summary>
    public void Crack(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var world = RequireWorld();
        ForgetDestroyed();

        var solids = new List<(MeshRenderer Renderer, Mesh Mesh, List<ConvexCell> Cells, float Tolerance)>();
        var unfit = new List<(MeshRenderer Renderer, Mesh Mesh, string Why)>();
        foreach (var renderer in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is not { } mesh || !Shown(renderer, target)) continue;
            float tolerance = MeshTopology.ToleranceFor(mesh.Vertices);
            string? why = MeshCracker.Unfit(mesh);
            if (why is null) solids.Add((renderer, mesh, [ConvexCell.FromMesh(mesh, tolerance)], tolerance));
            else if (mesh.LatheProfile is { } profile && LatheParts.Split(profile, mesh.LatheSegments, tolerance) is { } bands)
                solids.Add((renderer, mesh, bands, tolerance));
            else unfit.Add((renderer, mesh, why));
        }
        if (solids.Count == 0)
        {
            world.Log.Warning(unfit.Count == 0
                ? $"{target.Name} cannot be cracked: it has no mesh; it will break into nothing"
                : $"{target.Name} cannot be cracked: its mesh \"{unfit[0].Mesh.Name}\" {unfit[0].Why}; it will break into nothing");
            cracked[target] = new CrackedObject(target, [], []);
            return;
        }
        foreach (var (renderer, mesh, why) in unfit)
            world.Log.Warning($"{target.Name} cracks without its part {renderer.Name}: its mesh \"{mesh.Name}\" {why}; that part breaks into nothing");

        var parts = new CrackedPart[solids.Count];
        var cells = new List<(int Part, ConvexCell Cell)>();
        var volumes = new List<float>();
        for (int p = 0; p < solids.Count; p++)
        {
            var (renderer, _, partCells, _) = solids[p];
            var outside = renderer.Material ?? (plain ??= new Material(Color.White) { Name = "Plain" });
            if (!insides.TryGetValue(outside, out var inside))
            {
                inside = MaterialCopies.Inside(outside, CutShade);
                insides[outside] = inside;
            }
            parts[p] = new CrackedPart(renderer, outside, inside);
            var scale = renderer.Transform.LossyScale;
            float scaleVolume = MathF.Abs(scale.X * scale.Y * scale.Z);
            foreach (var cell in partCells)
            {
                cells.Add((p, cell));
                volumes.Add(cell.Volume * scaleVolume);
            }
        }

        var counts = ShareOut(volumes, Math.Clamp(PieceCount, FewestPieces, MostPieces));
        var pieces = new List<FracturePiece>();
        for (int k = 0; k < cells.Count; k++)
        {
            var (p, whole) = cells[k];
            var solid = solids[p];
            bool withColors = solid.Mesh.Colors is not null;
            foreach (var cell in MeshCracker.Crack(whole, counts[k], solid.Tolerance, world.Random))
            {
                var centre = cell.Centroid;
                var (surface, cut) = cell.ToMeshes(centre, withColors);
                pieces.Add(new FracturePiece(parts[p], surface, cut, HullOf(cell, centre), SolidOf(cell, centre), centre, cell.Volume));
            }
        }
        cracked[target] = new CrackedObject(target, parts, [.. pieces]);
    }

    // Drawn when exploded: enabled, on an object that is active up to the target (the target
    // itself may still be waiting to be shown).
    static bool Shown(MeshRenderer renderer, SceneObject target)
    {
        if (!renderer.Enabled) return false;
        for (var t = renderer.Transform; t is not null && t.SceneObject != target; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    // At least one piece per cell; the rest go one by one to the cell with the most volume per
    // piece, which keeps the pieces of the whole about one size.
    static int[] ShareOut(List<float> volumes, int wanted)
    {
        var counts = new int[volumes.Count];
        Array.Fill(counts, 1);
        for (int left = wanted - volumes.Count; left > 0; left--)
        {
            int best = 0;
            for (int k = 1; k < counts.Length; k++)
                if (volumes[k] / counts[k] > volumes[best] / counts[best]) best = k;
            counts[best]++;
        }
        return counts;
    }

    /// <summary>
    /// Replaces <paramref name="target"/> by its flying pieces (cracking it first if that was not
    /// done). An object already exploded stays as it is.
    /// </summary>
    public void Explode(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var world = RequireWorld();
        if (target.IsDestroyed) return;
        if (!cracked.TryGetValue(target, out var record))
        {
            Crack(target);
            record = cracked[target];
        }
        if (record.Exploded) return;
        record.Exploded = true;

        // Hidden and out of the simulation before anything else, so a contact this step is its last.
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = false;
        foreach (var c in target.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;

        // A part removed since the crack takes its pieces with it.
        var kept = new List<FracturePiece>(record.Pieces.Length);
        foreach (var piece in record.Pieces)
            if (!piece.Part.Renderer.IsDestroyed) kept.Add(piece);
        if (kept.Count == 0) return;

        int count = kept.Count;
        var positions = new Vector3[count];
        var worldVolumes = new float[count];
        float volume = 0f;
        var weighted = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var frame = kept[i].Part.Renderer.Transform;
            var scale = frame.LossyScale;
            positions[i] = frame.TransformPoint(kept[i].Centre);
            worldVolumes[i] = kept[i].Volume * MathF.Abs(scale.X * scale.Y * scale.Z);
            volume += worldVolumes[i];
            weighted += positions[i] * worldVolumes[i];
        }
        var middle = volume > 0f ? weighted / volume : target.Transform.Position;

        var body = target.GetComponentInParent<RigidBody>();
        bool inherit = body is { IsKinematic: false } && !body.IsDestroyed;
        var random = world.Random;
        int layer = PieceLayer is >= 0 and <= 31 ? PieceLayer : target.Layer;

        record.Flying = new SceneObject[count];
        record.FlyingPieces = [.. kept];
        record.SurfaceRenderers = new MeshRenderer?[count];
        record.CutRenderers = new MeshRenderer?[count];
        float lifetime = MathF.Max(PieceLifetime, 0f);
        double now = world.Clock.Time;
        record.RemoveAt = now + lifetime;
        record.FadeFrom = record.RemoveAt - Math.Clamp(FadeSeconds, 0f, lifetime);
        for (int i = 0; i < count; i++)
        {
            var piece = kept[i];
            var part = piece.Part;
            var frame = part.Renderer.Transform;
            var position = positions[i];
            var obj = world.CreateObject(target.Name + " piece");
            obj.Layer = layer;
            obj.Transform.SetPositionAndRotation(position, frame.Rotation);
            obj.Transform.LocalScale = frame.LossyScale;
            if (piece.Surface.TriangleCount > 0)
                record.SurfaceRenderers[i] = obj.AddComponent<MeshRenderer>(r => { r.Mesh = piece.Surface; r.Material = part.Surface; });
            if (piece.Cut.TriangleCount > 0)
            {
                var inside = world.CreateObject("Cut", obj.Transform);
                inside.Layer = layer;
                record.CutRenderers[i] = inside.AddComponent<MeshRenderer>(r => { r.Mesh = piece.Cut; r.Material = part.Cut; });
            }
            float mass = inherit
                ? body!.Mass * worldVolumes[i] / MathF.Max(volume, 1e-12f)
                : worldVolumes[i] * Density;
            mass = MathF.Max(mass, 0.01f);
            var rigid = obj.AddComponent<RigidBody>(rb => rb.Mass = mass);
            obj.AddComponent<MeshCollider>(c =>
            {
                c.SetConvexHull(piece.Hull, piece.Solid);
            });

            var outward = position - middle;
            outward = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : random.OnUnitSphere;
            var direction = Vector3.Normalize(outward + random.InsideUnitSphere * 0.35f + Vector3.UnitY * 0.25f);
            if (inherit)
                rigid.Velocity = body!.Velocity + Vector3.Cross(body.AngularVelocity, position - body.WorldCenterOfMass);
            rigid.AddForce(direction * (ExplosionSpeed * random.Range(0.75f, 1.25f) * mass), ForceMode.Impulse);
            rigid.AngularVelocity += random.OnUnitSphere * (SpinSpeed * random.Range(0.5f, 1f));

            world.Destroy(obj, lifetime);
            record.Flying[i] = obj;
        }
        flying.Add(record);
    }

    // Fades the pieces of every explosion; the world removes them when their time is up.
    protected override void OnFrame()
    {
        if (flying.Count == 0) return;
        double now = Clock.Time;
        for (int i = flying.Count - 1; i >= 0; i--)
        {
            var record = flying[i];
            if (now >= record.RemoveAt)
            {
                flying.RemoveAt(i);
                continue;
            }
            if (now < record.FadeFrom) continue;
            if (!record.Fading) record.BeginFade();
            double span = record.RemoveAt - record.FadeFrom;
            record.SetOpacity(span > 0 ? (float)((record.RemoveAt - now) / span) : 0f);
        }
    }

    // Neighbouring pieces start face to face; a collider a little smaller than the piece keeps
    // the solver from grinding them against each other (and killing their spin) in the first steps.
    internal const float HullShrink = 0.96f;

    // The physics works out a hull's mass by sampling it, at a cost that grows with its points
    // (about 0.2 ms for 100), and does so twice per new body: a piece keeps at most this many.
    const int MostHullPoints = 26;

    /// <summary>
    /// The points a piece's convex collider spans, about its centre: every corner of a small
    /// piece; for a larger one the farthest corner in each of 26 directions (faces, edges and
    /// corners of a cube), a hull inside the piece that differs from it only by slivers.
    /// </summary>
    internal static Vector3[] HullOf(ConvexCell cell, Vector3 centre)
    {
        var seen = new HashSet<Vector3>();
        var points = new List<Vector3>();
        foreach (var face in cell.Faces)
            foreach (var corner in face.Vertices)
                if (seen.Add(corner.Position)) points.Add((corner.Position - centre) * HullShrink);
        if (points.Count <= MostHullPoints) return [.. points];

        var picked = new List<Vector3>(MostHullPoints);
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                {
                    if (x == 0 && y == 0 && z == 0) continue;
                    var direction = new Vector3(x, y, z);
                    var best = points[0];
                    float reach = float.MinValue;
                    foreach (var p in points)
                    {
                        float d = Vector3.Dot(p, direction);
                        if (d > reach)
                        {
                            reach = d;
                            best = p;
                        }
                    }
                    if (!picked.Contains(best)) picked.Add(best);
                }
        return [.. picked];
    }

    /// <summary>
    /// The piece shrunk as its collider is, as triangles about its centre: what the collider's
    /// mass is worked out from, exactly, at the explosion. Where the hull keeps only some corners
    /// the two differ by slivers.
    /// </summary>
    internal static Vector3[] SolidOf(ConvexCell cell, Vector3 centre)
    {
        int count = 0;
        foreach (var face in cell.Faces) count += Math.Max(face.Vertices.Count - 2, 0) * 3;
        var triangles = new Vector3[count];
        int n = 0;
        foreach (var face in cell.Faces)
        {
            var corners = face.Vertices;
            var first = (corners[0].Position - centre) * HullShrink;
            for (int i = 1; i + 1 < corners.Count; i++)
            {
                triangles[n++] = first;
                triangles[n++] = (corners[i].Position - centre) * HullShrink;
                triangles[n++] = (corners[i + 1].Position - centre) * HullShrink;
            }
        }
        return triangles;
    }

    void ForgetDestroyed()
    {
        if (cracked.Count < 16) return;
        List<SceneObject>? gone = null;
        foreach (var (obj, _) in cracked)
            if (obj.IsDestroyed) (gone ??= []).Add(obj);
        if (gone is null) return;
        foreach (var obj in gone) cracked.Remove(obj);
    }

    /// <summary>The prepared pieces of a cracked object (for checks).</summary>
    internal CrackedObject? CrackOf(SceneObject target) => cracked.GetValueOrDefault(target);
}
