using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;

namespace Fletch.Game.Scenes;

/// <summary>
/// A small late-afternoon range that shows drawing works until the real scenes exist: rolling
/// ground, a straw target in ring colours, a red marker ball straight ahead at the centre of the
/// view, posts, rocks, trees, a burning brazier, a painted sign and a caption.
/// </summary>
public static class DemoScene
{
    /// <summary>Where the marker ball stands: the point the main camera looks straight at.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.8f, -6f);

    public const float CameraPitch = 6f;

    public const float MarkerDistance = 10f;

    public static readonly Color SkyTop = new(0.42f, 0.62f, 0.88f);
    public static readonly Color SkyHorizon = new(0.97f, 0.85f, 0.67f);
    public static readonly Color MarkerRed = new(0.86f, 0.1f, 0.08f);

    internal static readonly Color Grass = new(0.55f, 0.63f, 0.3f);
    internal static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    internal static readonly Color Straw = new(0.86f, 0.74f, 0.42f);
    internal static readonly Color Stone = new(0.58f, 0.57f, 0.55f);
    internal static readonly Color Leaves = new(0.33f, 0.5f, 0.24f);

    public static Vector3 MarkerPosition => CameraPosition + Vector3.Transform(Vector3.UnitZ, Rotation(CameraPitch, 0f)) * MarkerDistance;

    public static void Build(World world) => Build(world, 0);

    /// <summary>Builds the range; <paramref name="extraProps"/> scatters that many more small props (for load measurements).</summary>
    public static void Build(World world, int extraProps)
    {
        DemoPanel.Build(world);
        UiSounds.Add(world);
        var settings = world.Rendering.Settings;
        settings.Sky = Sky.Gradient(SkyTop, SkyHorizon, new Color(0.55f, 0.5f, 0.4f));
        settings.FogColor = SkyHorizon;
        settings.FogDensity = 0.011f;
        settings.AmbientColor = new Color(0.46f, 0.47f, 0.52f);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = Rotation(CameraPitch, 0f);
        camera.AddComponent<Camera>(c => c.FieldOfView = 60f);

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Rotation(48f, 35f);
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.93f, 0.8f); l.Intensity = 1.05f; });

        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(-80f, -0.02f, -40f);
        ground.AddComponent<Terrain>(t =>
        {
            t.Resolution = 41;
            t.Size = new Vector3(160f, 14f, 200f);
            t.Material = new Material(Grass) { Name = "Grass" };
            t.SetHeights(0, 0, Scenery.Hills(41));
        });

        var marker = Prop(world, "Marker", MeshBuilder.Sphere(0.55f, 6, 10), MarkerRed, MarkerPosition);
        Prop(world, "Marker Post", MeshBuilder.Cylinder(0.07f, MarkerPosition.Y - 0.5f, 6), Wood, new Vector3(MarkerPosition.X, (MarkerPosition.Y - 0.5f) / 2, MarkerPosition.Z));
        marker.Transform.Rotation = Rotation(0f, 18f);

        BuildTarget(world, new Vector3(-4.2f, 0f, 9f), 20f);
        BuildTarget(world, new Vector3(5.5f, 0f, 16f), -15f);

        var bale = Prop(world, "Hay Bale", MeshBuilder.Cylinder(0.7f, 1.4f, 10), Straw, new Vector3(3.2f, 0.7f, 5.5f));
        bale.Transform.Rotation = Rotation(0f, 70f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        for (int i = 0; i < 7; i++)
        {
            float x = -9f + i * 3f;
            // Behind the marker, so nothing stands between the camera and it.
            Prop(world, "Fence Post", MeshBuilder.Box(new Vector3(0.18f, 1.1f, 0.18f)), Wood, new Vector3(x, 0.55f, 6.5f));
            if (i < 6) Prop(world, "Fence Rail", MeshBuilder.Box(new Vector3(3f, 0.12f, 0.08f)), Wood, new Vector3(x + 1.5f, 0.85f, 6.5f));
        }

        Prop(world, "Rock", MeshBuilder.Sphere(0.9f, 4, 7), Stone, new Vector3(-6.5f, 0.3f, 6f)).Transform.LocalScale = new Vector3(1.3f, 0.7f, 1f);
        Prop(world, "Rock", MeshBuilder.Sphere(0.5f, 4, 6), Stone, new Vector3(2f, 0.15f, 1.5f)).Transform.LocalScale = new Vector3(1f, 0.6f, 1.2f);

        Vector3[] trees = [new(-14f, 0f, 22f), new(-9f, 0f, 30f), new(11f, 0f, 27f), new(17f, 0f, 20f), new(-20f, 0f, 40f), new(24f, 0f, 45f), new(2f, 0f, 52f)];
        foreach (var p in trees) BuildTree(world, p);

        var brazier = Prop(world, "Brazier", MeshBuilder.Lathe([new(0f, 0f), new(0.45f, 0f), new(0.25f, 0.35f), new(0.3f, 0.8f), new(0.55f, 1.05f), new(0f, 1.05f)], 10),
            new Color(0.3f, 0.28f, 0.26f), new Vector3(-2.6f, 0f, 3.2f));
        var flame = world.CreateObject("Flame", brazier.Transform);
        flame.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        flame.AddComponent<ParticleEffect>(p => p.Kind = ParticleKind.Flame);

        var sign = Prop(world, "Sign Board", MeshBuilder.Box(new Vector3(3.2f, 0.9f, 0.1f)), Wood, new Vector3(6f, 1.6f, 6f));
        sign.Transform.Rotation = Rotation(0f, 20f);
        Prop(world, "Sign Post", MeshBuilder.Box(new Vector3(0.14f, 1.6f, 0.14f)), Wood, new Vector3(6f, 0.8f, 6.05f)).Transform.Rotation = Rotation(0f, 20f);
        var label = world.CreateObject("Sign Text", sign.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.06f);
        label.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Text("RANGE 1", 0.45f); r.Material = new Material(new Color(0.98f, 0.93f, 0.8f)) { Name = "Paint" }; });

        ScatterProps(world, extraProps);

        var caption = world.CreateObject("Caption");
        caption.AddComponent<DemoCaption>(c => c.Text = "Fletch  -  practice range at dusk");
    }

    static void BuildTarget(World world, Vector3 foot, float yaw)
    {
        var stand = world.CreateObject("Target");
        stand.Transform.Position = foot;
        stand.Transform.Rotation = Rotation(0f, yaw);
        Part(stand, "Leg", MeshBuilder.Box(new Vector3(0.12f, 2.2f, 0.12f)), Wood, new Vector3(-0.55f, 1.05f, 0.35f), Rotation(-12f, 0f));
        Part(stand, "Leg", MeshBuilder.Box(new Vector3(0.12f, 2.2f, 0.12f)), Wood, new Vector3(0.55f, 1.05f, 0.35f), Rotation(-12f, 0f));
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2) * Rotation(-12f, 0f);
        (float Radius, Color Color)[] rings =
        [
            (0.75f, Straw), (0.66f, new Color(0.95f, 0.95f, 0.92f)), (0.53f, new Color(0.12f, 0.12f, 0.13f)),
            (0.4f, new Color(0.2f, 0.42f, 0.8f)), (0.27f, new Color(0.85f, 0.18f, 0.12f)), (0.14f, new Color(0.98f, 0.8f, 0.2f)),
        ];
        for (int i = 0; i < rings.Length; i++)
        {
            float thickness = i == 0 ? 0.3f : 0.02f;
            float offset = i == 0 ? 0f : -0.15f - 0.012f * i;
            var centre = new Vector3(0f, 1.5f, 0f) + Vector3.Transform(new Vector3(0f, 0f, offset), Rotation(-12f, 0f));
            Part(stand, "Ring", MeshBuilder.Cylinder(rings[i].Radius, thickness, 16), rings[i].Color, centre, face);
        }
    }

    internal static void BuildTree(World world, Vector3 foot)
    {
        var tree = world.CreateObject("Tree");
        tree.Transform.Position = foot;
        float scale = 0.9f + 0.25f * MathF.Abs(MathF.Sin(foot.X * 1.7f + foot.Z));
        tree.Transform.LocalScale = new Vector3(scale);
        Part(tree, "Trunk", MeshBuilder.Cylinder(0.22f, 2f, 6), Wood, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Part(tree, "Crown", MeshBuilder.Cone(1.6f, 3.2f, 7), Leaves, new Vector3(0f, 3.4f, 0f), Quaternion.Identity);
        Part(tree, "Crown", MeshBuilder.Cone(1.2f, 2.4f, 7), Leaves * 1.1f, new Vector3(0f, 4.6f, 0f), Rotation(0f, 25f));
    }

    // Extra small props spread over the field, for measuring a busier scene.
    static void ScatterProps(World world, int count)
    {
        if (count <= 0) return;
        var shapes = new[] { MeshBuilder.Box(new Vector3(0.5f)), MeshBuilder.Sphere(0.3f, 4, 6), MeshBuilder.Cone(0.3f, 0.7f, 6), MeshBuilder.Cylinder(0.25f, 0.6f, 6) };
        var colors = new[] { Wood, Straw, Stone, Leaves };
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            int gx = i % side, gz = i / side;
            var p = new Vector3((gx - side / 2f) * 1.6f + 0.8f, 0.3f, 8f + gz * 1.6f);
            if (MathF.Abs(p.X) < 1.2f && p.Z < 15f) p.X += 2.4f; // keep the view of the marker clear
            Prop(world, "Prop", shapes[i % shapes.Length], colors[(i / 4) % colors.Length], p);
        }
    }

    internal static SceneObject Prop(World world, string name, Mesh mesh, Color color, Vector3 position)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name }; });
        return obj;
    }

    internal static void Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 localPosition, Quaternion localRotation)
    {
        var obj = parent.World!.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name }; });
    }

    // Pitch (positive looks down), then yaw (positive turns right), in degrees.
    internal static Quaternion Rotation(float pitch, float yaw) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
}
