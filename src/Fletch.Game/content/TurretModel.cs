/*
 * Builds the static scene hierarchy of a turret out of primitive meshes; nothing here moves it
 * afterwards. Build lays out the tower and drum, then places the aiming joint and hands it to
 * BuildCrossbow, which hangs the weapon under it so that turning that one joint carries the whole
 * crossbow and its muzzle point. Beam serves both, stretching a unit mesh between two points for
 * legs, braces and bowstring. Meshes are made on first use and kept in static fields, so later
 * turrets reuse them.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// A crossbow turret on a timber watchtower. "Tower": four splayed legs on stone footings,
/// cross braces, a plank platform with a rail at <see cref="PlatformHeight"/>. On it
/// "TurretBase" (an iron-bound drum) carries "TurretControl", the part that turns to aim (yaw
/// about its Y, pitch about its X): a heavy crossbow along its +Z with a steel prod, a string,
/// a loaded bolt, a winding crank at the back and the muzzle point "Muzzle" at the bolt's head.
/// </summary>
public static class TurretModel
{
    public static readonly Color Timber = new(0.5f, 0.34f, 0.2f);
    public static readonly Color DarkTimber = new(0.36f, 0.24f, 0.14f);
    public static readonly Color Stone = new(0.58f, 0.57f, 0.55f);
    public static readonly Color Iron = new(0.3f, 0.31f, 0.33f);
    public static readonly Color Steel = new(0.6f, 0.62f, 0.65f);
    public static readonly Color Cord = new(0.9f, 0.86f, 0.76f);

    public const float PlatformHeight = 4f;
    /// <summary>
    /// Six planks, each 0.3 deep, fill this depth exactly (6 × 0.3 = 1.8), so a new value also
    /// needs a new plank count or depth in Build.
    /// </summary>
    public const float PlatformSide = 1.8f;

    /// <summary>Height of the crossbow's bolt above the platform.</summary>
    public const float BoltHeight = 1.25f;

    /// <summary>
    /// Shared by all turrets: changing one of these meshes alters every turret using it, so size
    /// differences belong in a part's scale. The leg, brace and cord must stay 1 long on the axis
    /// Beam stretches.
    /// </summary>
    static Mesh? yoke, leg, brace, plank, post, rail, footing, drum, band, stock, prodArm, cord, bolt, boltHead, crank, crankHandle;

    /// <summary>
    /// Returns the root joint, not the aiming part, which sits two levels below it under
    /// "TurretBase".
    /// </summary>
    public static SceneObject Build(SceneObject parent, string name = "Turret")
    {
        var root = ModelParts.Joint(parent, name, Vector3.Zero);
        var tower = ModelParts.Joint(root, "Tower", Vector3.Zero);
        // Legs stand at ±1.15 on the ground and lean in to ±0.8 at the platform, just inside its
        // 0.9 edge.
        float half = PlatformSide / 2f - 0.1f, foot = half + 0.35f;
        leg ??= MeshBuilder.Box(new Vector3(0.16f, 1f, 0.16f));
        footing ??= MeshBuilder.Box(new Vector3(0.45f, 0.3f, 0.45f));
        brace ??= MeshBuilder.Box(new Vector3(0.08f, 1f, 0.1f));
        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            // 0.15 is half the footing's height, so the stone rests on the ground and the leg
            // starts at its centre.
            var bottom = new Vector3(foot * sx, 0.15f, foot * sz);
            var top = new Vector3(half * sx, PlatformHeight, half * sz);
            ModelParts.Part(tower, "Footing", footing, Stone, new Vector3(bottom.X, 0.15f, bottom.Z));
            Beam(tower, "Leg", leg, Timber, bottom, top);
        }
        // X braces on each side, half-way up.
        foreach (var (ax, az, bx, bz) in new[] { (1f, 1f, -1f, 1f), (1f, -1f, -1f, -1f), (1f, 1f, 1f, -1f), (-1f, 1f, -1f, -1f) })
        {
            float y0 = 0.9f, y1 = 3.2f;
            // Finds the point on a leg's centre line at height y, so brace ends meet the sloping
            // legs: at 0.9 the offset is about 1.08, at 3.2 about 0.87.
            Vector3 At(float x, float z, float y) { float k = (y - 0.15f) / (PlatformHeight - 0.15f); float r = foot + (half - foot) * k; return new Vector3(r * x, y, r * z); }
            Beam(tower, "Brace", brace, DarkTimber, At(ax, az, y0), At(bx, bz, y1));
            Beam(tower, "Brace", brace, DarkTimber, At(bx, bz, y0), At(ax, az, y1));
        }
        plank ??= MeshBuilder.Box(new Vector3(PlatformSide, 0.08f, 0.3f));
        for (int i = 0; i < 6; i++)
            ModelParts.Part(tower, "Plank", plank, i % 2 == 0 ? Timber : DarkTimber, new Vector3(0f, PlatformHeight + 0.04f, -PlatformSide / 2f + 0.15f + i * 0.3f));
        post ??= MeshBuilder.Box(new Vector3(0.09f, 0.7f, 0.09f));
        rail ??= MeshBuilder.Box(new Vector3(PlatformSide, 0.08f, 0.07f));
        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            ModelParts.Part(tower, "Post", post, Timber, new Vector3((PlatformSide / 2f - 0.05f) * sx, PlatformHeight + 0.43f, (PlatformSide / 2f - 0.05f) * sz));
        for (int side = 0; side < 4; side++)
        {
            var spin = new Vector3(0f, side * 90f, 0f);
            // The joint sits on the tower's axis, so its quarter turns swing the same +Z rail
            // offset round to each side.
            var holder = ModelParts.Joint(tower, "RailSide", new Vector3(0f, PlatformHeight, 0f), spin);
            ModelParts.Part(holder, "Rail", rail, Timber, new Vector3(0f, 0.72f, PlatformSide / 2f - 0.05f));
            ModelParts.Part(holder, "Rail", rail, DarkTimber, new Vector3(0f, 0.38f, PlatformSide / 2f - 0.05f));
        }

        // The 0.08 is the plank thickness, which stands the drum on top of the boards.
        var turretBase = ModelParts.Joint(root, "TurretBase", new Vector3(0f, PlatformHeight + 0.08f, 0f));
        drum ??= MeshBuilder.Cylinder(0.28f, 0.95f, 12);
        band ??= MeshBuilder.Cylinder(0.295f, 0.06f, 12);
        ModelParts.Part(turretBase, "Drum", drum, DarkTimber, new Vector3(0f, 0.475f, 0f));
        ModelParts.Part(turretBase, "Band", band, Iron, new Vector3(0f, 0.08f, 0f));
        ModelParts.Part(turretBase, "Band", band, Iron, new Vector3(0f, 0.9f, 0f));

        // Takes off the 0.08 already in the base's height, putting the pivot at 4.08 + 1.17 =
        // 5.25, which is PlatformHeight + BoltHeight.
        var control = ModelParts.Joint(turretBase, "TurretControl", new Vector3(0f, BoltHeight - 0.08f, 0f));
        BuildCrossbow(control);
        return root;
    }

    static void BuildCrossbow(SceneObject control)
    {
        stock ??= MeshBuilder.Box(new Vector3(0.14f, 0.12f, 1.3f));
        ModelParts.Part(control, "Stock", stock, Timber, new Vector3(0f, -0.05f, 0.2f));
        ModelParts.Part(control, "Yoke", yoke ??= MeshBuilder.Box(new Vector3(0.1f, 0.34f, 0.1f)), Iron, new Vector3(0f, -0.22f, 0f));
        // The prod: two steel arms swept back from the stock's nose, the string between their tips.
        prodArm ??= MeshBuilder.Box(new Vector3(0.6f, 0.05f, 0.06f));
        var nose = new Vector3(0f, 0f, 0.75f);
        foreach (float side in new[] { 1f, -1f })
        {
            ModelParts.Part(control, "Prod", prodArm, Steel, nose + new Vector3(0.29f * side, 0f, -0.06f), new Vector3(0f, 12f * side, 0f));
            // Reuses the arm mesh at 0.35 of its length (0.21), turned further back so it carries
            // on from the arm's outer end near x = 0.58.
            ModelParts.Part(control, "ProdTip", prodArm, Steel, nose + new Vector3(0.66f * side, 0f, -0.23f), new Vector3(0f, 38f * side, 0f), new Vector3(0.35f, 1f, 1f));
        }
        cord ??= MeshBuilder.Box(new Vector3(0.012f, 0.012f, 1f));
        var nut = new Vector3(0f, 0.04f, 0.2f);
        foreach (float side in new[] { 1f, -1f })
        {
            var tip = nose + new Vector3(0.72f * side, 0f, -0.3f);
            // The cord mesh is 1 long in Z, unlike the legs and braces, hence alongZ. Both halves
            // meet at the nut, by the bolt's tail, so the string looks drawn.
            Beam(control, "String", cord, Cord, tip, nut, alongZ: true);
        }
        bolt ??= MeshBuilder.Cylinder(0.016f, 0.75f, 6);
        boltHead ??= MeshBuilder.Cone(0.03f, 0.09f, 6);
        ModelParts.Part(control, "Bolt", bolt, DarkTimber, new Vector3(0f, 0.04f, 0.57f), new Vector3(90f, 0f, 0f));
        ModelParts.Part(control, "BoltHead", boltHead, Steel, new Vector3(0f, 0.04f, 0.98f), new Vector3(90f, 0f, 0f));
        ModelParts.Joint(control, "Muzzle", new Vector3(0f, 0.04f, 1.03f));
        crank ??= MeshBuilder.Cylinder(0.06f, 0.26f, 8);
        crankHandle ??= MeshBuilder.Box(new Vector3(0.03f, 0.18f, 0.03f));
        ModelParts.Part(control, "Crank", crank, Iron, new Vector3(0f, -0.02f, -0.45f), new Vector3(0f, 0f, 90f));
        ModelParts.Part(control, "CrankHandle", crankHandle, Iron, new Vector3(0.15f, 0.05f, -0.45f));
    }

    // A unit-length part stretched from one point to another (boxes 1 long along Y, or along Z).
    static void Beam(SceneObject parent, string name, Mesh unitMesh, Color color, Vector3 from, Vector3 to, bool alongZ = false)
    {
        var delta = to - from;
        float length = delta.Length();
        var axis = alongZ ? Vector3.UnitZ : Vector3.UnitY;
        // Placed at the midpoint because the mesh is centred on its origin and grows equally both
        // ways. The two points must differ, as the direction is found by dividing by their
        // distance.
        var part = ModelParts.Part(parent, name, unitMesh, color, (from + to) / 2f);
        part.Transform.LocalRotation = Fletch.Engine.Maths.MathX.FromToRotation(axis, delta / length);
        // Only the long axis is scaled, so thickness stays as modelled; a leg comes out about 3.88
        // long.
        part.Transform.LocalScale = alongZ ? new Vector3(1f, 1f, length) : new Vector3(1f, length, 1f);
    }
}
