using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The ten showcase trees, each a hierarchy of low-poly parts standing with its foot at the
/// object's origin, shaped so each reads as its species from across a field: the airy dome of an
/// ash, the pale stem and golden crown of an aspen, the tiered cone of a fir, the sprawl of an old
/// oak, the bare red stem and high pads of a pine, the mottled bark and broad crown of a plane, the
/// column of a poplar, the curtain of a weeping willow, and the fir and pine again under snow.
/// Shapes come from fixed spirals, never from random draws, so every build is the same.
/// </summary>
public static class TreeModels
{
    const float GoldenAngle = 137.508f;

    static readonly Color Snow = new(0.95f, 0.96f, 0.98f);

    public static SceneObject Ash(World world)
    {
        var tree = world.CreateObject("ash");
        var bark = Mat("Ash Bark", new Color(0.5f, 0.47f, 0.42f));
        var leaves = Mat("Ash Leaves", new Color(0.36f, 0.52f, 0.22f));
        var light = Mat("Ash Leaves Light", new Color(0.44f, 0.6f, 0.26f));
        Stem(tree, bark, 0.42f, 0.3f, 4.5f);
        for (int i = 0; i < 5; i++)
        {
            float yaw = i * 72f + 20f;
            var tip = Around(yaw, 3.4f, 8.2f + (i % 2) * 1.2f);
            Limb(tree, bark, new Vector3(0f, 4.2f, 0f), tip, 0.22f, 0.1f);
            Blob(tree, i % 2 == 0 ? leaves : light, tip + new Vector3(0f, 0.9f, 0f), new Vector3(2.3f, 1.8f, 2.3f));
        }
        for (int i = 0; i < 6; i++)
            Blob(tree, i % 2 == 0 ? light : leaves, Around(i * GoldenAngle, 1.6f + (i % 3) * 0.5f, 9.6f + (i % 2) * 1.3f), new Vector3(2f, 1.6f, 2f));
        return tree;
    }

    public static SceneObject Aspen(World world)
    {
        var tree = world.CreateObject("aspen");
        var bark = Mat("Aspen Bark", new Color(0.88f, 0.87f, 0.8f));
        var scar = Mat("Aspen Scar", new Color(0.16f, 0.15f, 0.14f));
        var gold = Mat("Aspen Leaves", new Color(0.86f, 0.72f, 0.2f));
        var amber = Mat("Aspen Leaves Deep", new Color(0.78f, 0.56f, 0.14f));
        Stem(tree, bark, 0.2f, 0.1f, 12f);
        // The dark lenticels and branch scars that make the pale stem read as aspen.
        for (int i = 0; i < 9; i++)
        {
            var band = Part(tree, "Scar", MeshBuilder.Box(new Vector3(0.26f, 0.07f, 0.26f)), scar, new Vector3(0f, 0.9f + i * 0.85f, 0f));
            band.Transform.LocalRotation = MathX.Euler(0f, i * 41f, 0f);
            band.Transform.LocalScale = new Vector3(1f - i * 0.05f, 1f, 1f - i * 0.05f);
        }
        for (int i = 0; i < 12; i++)
        {
            float y = 6f + i * 0.5f;
            float reach = 1.1f + 0.5f * MathF.Sin(i * 0.9f) * (1f - i / 14f);
            Blob(tree, i % 3 == 0 ? amber : gold, Around(i * GoldenAngle, reach, y), new Vector3(1.1f, 1.3f, 1.1f), 4, 7);
        }
        Blob(tree, gold, new Vector3(0f, 12.3f, 0f), new Vector3(0.8f, 1.1f, 0.8f), 4, 7);
        return tree;
    }

    public static SceneObject Fir(World world) => BuildFir(world, "fir", winter: false);

    public static SceneObject WinterFir(World world) => BuildFir(world, "winter_fir", winter: true);

    public static SceneObject Old(World world)
    {
        var tree = world.CreateObject("old");
        var bark = Mat("Old Bark", new Color(0.34f, 0.27f, 0.2f));
        var leaves = Mat("Old Leaves", new Color(0.3f, 0.38f, 0.16f));
        var dark = Mat("Old Leaves Dark", new Color(0.23f, 0.31f, 0.13f));
        // A squat, leaning, swollen bole.
        var bole = Part(tree, "Bole", MeshBuilder.Lathe([new(0f, 0f), new(1.25f, 0f), new(0.85f, 0.8f), new(0.75f, 2.2f), new(0.95f, 3.4f), new(0f, 3.6f)], 9), bark, Vector3.Zero);
        bole.Transform.LocalRotation = MathX.Euler(0f, 0f, 6f);
        // Crooked limbs, each bent once, reaching far out and low.
        for (int i = 0; i < 6; i++)
        {
            float yaw = i * 60f + 15f;
            var elbow = Around(yaw, 2.6f, 4.4f + (i % 2) * 0.8f);
            var tip = Around(yaw + 18f, 5.6f + (i % 3) * 0.6f, 5.4f + (i % 2) * 1.6f);
            Limb(tree, bark, new Vector3(0f, 3.2f, 0f), elbow, 0.45f, 0.28f);
            Limb(tree, bark, elbow, tip, 0.28f, 0.1f);
            if (i == 4) continue; // one dead limb, bare
            Blob(tree, i % 2 == 0 ? leaves : dark, tip + new Vector3(0f, 0.6f, 0f), new Vector3(2.4f, 1.5f, 2.2f), 4, 8);
        }
        for (int i = 0; i < 5; i++)
            Blob(tree, i % 2 == 0 ? dark : leaves, Around(i * GoldenAngle + 30f, 2.2f, 7.2f + (i % 2) * 0.9f), new Vector3(2.6f, 1.7f, 2.6f), 4, 8);
        return tree;
    }

    public static SceneObject Pine(World world) => BuildPine(world, "pine", winter: false);

    public static SceneObject WinterPine(World world) => BuildPine(world, "winter_pine", winter: true);

    public static SceneObject Plane(World world)
    {
        var tree = world.CreateObject("plane");
        var bark = Mat("Plane Bark", new Color(0.58f, 0.56f, 0.46f));
        var patchPale = Mat("Plane Bark Pale", new Color(0.86f, 0.82f, 0.64f));
        var patchOlive = Mat("Plane Bark Olive", new Color(0.42f, 0.44f, 0.3f));
        var leaves = Mat("Plane Leaves", new Color(0.45f, 0.6f, 0.28f));
        var shade = Mat("Plane Leaves Shade", new Color(0.34f, 0.5f, 0.22f));
        Stem(tree, bark, 0.55f, 0.42f, 4f);
        // The flaking, camouflage bark: pale and olive patches round the stem.
        for (int i = 0; i < 14; i++)
        {
            float yaw = i * GoldenAngle;
            float y = 0.5f + (i * 0.27f) % 3.3f;
            var at = Around(yaw, 0.5f - y * 0.02f, y);
            var patch = Part(tree, "Bark Patch", MeshBuilder.Box(new Vector3(0.42f, 0.5f, 0.08f)), i % 2 == 0 ? patchPale : patchOlive, at);
            patch.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        }
        // Forks into three stout limbs under a broad, rounded crown.
        for (int i = 0; i < 3; i++)
            Limb(tree, bark, new Vector3(0f, 3.8f, 0f), Around(i * 120f + 10f, 2.6f, 7.4f), 0.34f, 0.16f);
        for (int i = 0; i < 9; i++)
        {
            float reach = i == 0 ? 0f : 3.6f + (i % 2) * 0.8f;
            float y = i == 0 ? 11f : 8.2f + (i % 3) * 1.1f;
            Blob(tree, i % 2 == 0 ? leaves : shade, Around(i * 40f, reach, y), new Vector3(3f, 2.3f, 3f), 5, 9);
        }
        return tree;
    }

    public static SceneObject Poplar(World world)
    {
        var tree = world.CreateObject("poplar");
        var bark = Mat("Poplar Bark", new Color(0.46f, 0.42f, 0.34f));
        var leaves = Mat("Poplar Leaves", new Color(0.38f, 0.55f, 0.2f));
        var deep = Mat("Poplar Leaves Deep", new Color(0.3f, 0.46f, 0.17f));
        Stem(tree, bark, 0.3f, 0.12f, 6f);
        // A tall, narrow column, widest a third of the way up, closing to a point.
        (float Y, float Radius, float Height)[] column = [(4.4f, 1.3f, 4.2f), (7.2f, 1.5f, 4.8f), (10.2f, 1.3f, 4.6f), (12.8f, 0.95f, 3.8f), (14.8f, 0.55f, 2.6f)];
        for (int i = 0; i < column.Length; i++)
        {
            var (y, r, h) = column[i];
            Blob(tree, i % 2 == 0 ? leaves : deep, new Vector3(0f, y, 0f), new Vector3(r, h / 2f, r), 5, 8);
            Blob(tree, i % 2 == 0 ? deep : leaves, Around(i * GoldenAngle, r * 0.45f, y + 0.4f), new Vector3(r * 0.7f, h * 0.4f, r * 0.7f), 4, 7);
        }
        return tree;
    }

    public static SceneObject Willow(World world)
    {
        var tree = world.CreateObject("willow");
        var bark = Mat("Willow Bark", new Color(0.4f, 0.33f, 0.24f));
        var leaves = Mat("Willow Leaves", new Color(0.62f, 0.68f, 0.28f));
        var fronds = Mat("Willow Fronds", new Color(0.55f, 0.63f, 0.24f));
        var trunk = Part(tree, "Trunk", MeshBuilder.Lathe([new(0f, 0f), new(0.75f, 0f), new(0.5f, 0.6f), new(0.45f, 3.2f), new(0f, 3.4f)], 8), bark, Vector3.Zero);
        trunk.Transform.LocalRotation = MathX.Euler(0f, 0f, -5f);
        for (int i = 0; i < 4; i++)
            Limb(tree, bark, new Vector3(0f, 3f, 0f), Around(i * 90f + 30f, 2.8f, 6.6f), 0.25f, 0.1f);
        // A low dome with the long hanging curtain all round that makes it a weeping willow.
        Blob(tree, leaves, new Vector3(0f, 6.8f, 0f), new Vector3(4.6f, 2f, 4.6f), 5, 10);
        Blob(tree, leaves, new Vector3(0f, 7.9f, 0f), new Vector3(3f, 1.4f, 3f), 4, 9);
        var strand = MeshBuilder.Lathe([new(0f, -2.8f), new(0.22f, -1.6f), new(0.34f, 1.6f), new(0.3f, 2.8f), new(0f, 2.9f)], 5);
        for (int i = 0; i < 26; i++)
        {
            float yaw = i * (360f / 26f);
            float reach = 4.1f + 0.35f * MathF.Sin(i * 2.3f);
            float length = 1f + 0.12f * MathF.Cos(i * 1.7f);
            var at = Around(yaw, reach, 6.2f - 2.6f * length);
            var s = Part(tree, "Frond", strand, fronds, at);
            s.Transform.LocalScale = new Vector3(1f, length, 1f);
            // Fronds hang a little outwards, as the dome's edge falls away.
            s.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f) * MathX.Euler(-6f, 0f, 0f);
        }
        return tree;
    }

    static SceneObject BuildFir(World world, string name, bool winter)
    {
        var tree = world.CreateObject(name);
        var bark = Mat(name + " Bark", new Color(0.33f, 0.24f, 0.17f));
        var needles = Mat(name + " Needles", winter ? new Color(0.1f, 0.24f, 0.2f) : new Color(0.12f, 0.3f, 0.22f));
        var snow = Mat(name + " Snow", Snow);
        Stem(tree, bark, 0.3f, 0.12f, 3f);
        // Tiers of drooping cones, each narrower and higher, up to a spire.
        const int tiers = 7;
        for (int i = 0; i < tiers; i++)
        {
            float t = i / (float)(tiers - 1);
            float radius = 3.3f - 2.6f * t, height = 3.4f - 1.4f * t, y = 1.6f + i * 1.75f;
            var tier = Part(tree, "Tier", MeshBuilder.Cone(radius, height, 9), needles, new Vector3(0f, y, 0f));
            tier.Transform.LocalRotation = MathX.Euler(0f, i * 23f, 0f);
            if (winter)
            {
                // Snow lies on each tier's upper slope: a pale cap a little smaller than the tier.
                var cap = Part(tree, "Snow", MeshBuilder.Cone(radius * 0.82f, height * 0.62f, 9), snow, new Vector3(0f, y + height * 0.26f, 0f));
                cap.Transform.LocalRotation = MathX.Euler(0f, i * 23f + 10f, 0f);
            }
        }
        Part(tree, "Spire", MeshBuilder.Cone(0.35f, 1.6f, 6), winter ? snow : needles, new Vector3(0f, 1.6f + tiers * 1.75f, 0f));
        return tree;
    }

    static SceneObject BuildPine(World world, string name, bool winter)
    {
        var tree = world.CreateObject(name);
        // Built at full height, then set a little smaller so the high crown stays in the viewer's frame.
        tree.Transform.LocalScale = new Vector3(0.84f);
        var bark = Mat(name + " Bark", new Color(0.62f, 0.36f, 0.2f));
        var needles = Mat(name + " Needles", new Color(0.2f, 0.34f, 0.18f));
        var snow = Mat(name + " Snow", Snow);
        // A tall bare stem, glowing orange-red higher up, with a few dead stubs.
        Part(tree, "Stem", MeshBuilder.Lathe([new(0f, 0f), new(0.42f, 0f), new(0.32f, 0.6f), new(0.2f, 12f), new(0.1f, 15.2f), new(0f, 15.4f)], 7), bark, Vector3.Zero);
        for (int i = 0; i < 4; i++)
            Limb(tree, bark, new Vector3(0f, 5f + i * 1.3f, 0f), Around(i * GoldenAngle, 1.1f, 5.3f + i * 1.3f), 0.06f, 0.03f);
        // High, flat pads of needles on crooked branches: the umbrella crown.
        (float Yaw, float Reach, float Y, float Size)[] pads =
        [
            (0f, 0f, 15.2f, 2.2f), (40f, 2.4f, 13.6f, 2f), (160f, 2.8f, 12.8f, 2.1f), (275f, 2.3f, 14.2f, 1.8f),
            (100f, 1.6f, 11.6f, 1.6f), (220f, 1.9f, 11f, 1.5f),
        ];
        foreach (var (yaw, reach, y, size) in pads)
        {
            var at = Around(yaw, reach, y);
            if (reach > 0f) Limb(tree, bark, new Vector3(0f, y - 1.4f, 0f), at, 0.12f, 0.05f);
            Blob(tree, needles, at, new Vector3(size, size * 0.42f, size * 0.9f), 4, 8);
            if (winter) Blob(tree, snow, at + new Vector3(0f, size * 0.3f, 0f), new Vector3(size * 0.96f, size * 0.26f, size * 0.86f), 3, 8);
        }
        return tree;
    }

    // ---------------------------------------------------------------- parts

    static Material Mat(string name, Color color) => new(color) { Name = name };

    static Vector3 Around(float yawDegrees, float reach, float y)
    {
        float a = yawDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a) * reach, y, MathF.Cos(a) * reach);
    }

    static SceneObject Part(SceneObject tree, string name, Mesh mesh, Material material, Vector3 at)
    {
        var part = tree.World!.CreateObject(name, tree.Transform);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return part;
    }

    // An upright tapered trunk from the foot.
    static void Stem(SceneObject tree, Material bark, float footRadius, float topRadius, float height) =>
        Part(tree, "Trunk", MeshBuilder.Lathe([new(0f, 0f), new(footRadius * 1.25f, 0f), new(footRadius, height * 0.08f), new(topRadius, height), new(0f, height)], 8), bark, Vector3.Zero);

    // A tapered branch from one point to another.
    static void Limb(SceneObject tree, Material bark, Vector3 from, Vector3 to, float baseRadius, float tipRadius)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-3f) return;
        var limb = Part(tree, "Limb", MeshBuilder.Lathe([new(0f, 0f), new(baseRadius, 0f), new(tipRadius, length), new(0f, length)], 6), bark, from);
        limb.Transform.LocalRotation = MathX.FromToRotation(Vector3.UnitY, along / length);
    }

    // A clump of leaves: a squashed low-poly sphere.
    static void Blob(SceneObject tree, Material leaves, Vector3 centre, Vector3 radii, int rings = 4, int segments = 8)
    {
        var blob = Part(tree, "Leaves", MeshBuilder.Sphere(1f, rings, segments), leaves, centre);
        blob.Transform.LocalScale = radii;
        blob.Transform.LocalRotation = MathX.Euler(0f, centre.X * 37f + centre.Z * 53f, 0f);
    }
}
