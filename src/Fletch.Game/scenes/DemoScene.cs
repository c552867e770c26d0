using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Demo;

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

    public static Vector3 MarkerPosition => CameraPosition + Vector3.Transform(Vector3.UnitZ, RangeProps.Turn(CameraPitch, 0f)) * MarkerDistance;

    public static void Build(World world) => Build(world, 0);

    /// <summary>Builds the range; <paramref name="extraProps"/> scatters that many more small props (for load measurements).</summary>
    public static void Build(World world, int extraProps)
    {
        DemoPanel.Build(world);
        UiSounds.Add(world);
        RangeOutdoors.DaySky(world, 0.011f);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = RangeProps.Turn(CameraPitch, 0f);
        camera.AddComponent<Camera>(c => c.FieldOfView = 60f);

        RangeOutdoors.Sun(world, 48f, 35f);
        RangeOutdoors.HillGround(world);

        var marker = RangeProps.Prop(world, "Marker", MeshBuilder.Sphere(0.55f, 6, 10), Palette.MarkerRed, MarkerPosition);
        RangeProps.Prop(world, "Marker Post", MeshBuilder.Cylinder(0.07f, MarkerPosition.Y - 0.5f, 6), Palette.Wood, new Vector3(MarkerPosition.X, (MarkerPosition.Y - 0.5f) / 2, MarkerPosition.Z));
        marker.Transform.Rotation = RangeProps.Turn(0f, 18f);

        PracticeStand.Build(world, "Target", new Vector3(-4.2f, 0f, 9f), 20f, 16);
        PracticeStand.Build(world, "Target", new Vector3(5.5f, 0f, 16f), -15f, 16);

        RangeProps.RoundBale(world, new Vector3(3.2f, 0.7f, 5.5f), 70f);

        for (int i = 0; i < 7; i++)
        {
            float x = -9f + i * 3f;
            // Behind the marker, so nothing stands between the camera and it.
            RangeProps.Prop(world, "Fence Post", MeshBuilder.Box(new Vector3(0.18f, 1.1f, 0.18f)), Palette.Wood, new Vector3(x, 0.55f, 6.5f));
            if (i < 6) RangeProps.Prop(world, "Fence Rail", MeshBuilder.Box(new Vector3(3f, 0.12f, 0.08f)), Palette.Wood, new Vector3(x + 1.5f, 0.85f, 6.5f));
        }

        RangeProps.Rock(world, 0.9f, 7, new Vector3(-6.5f, 0.3f, 6f), new Vector3(1.3f, 0.7f, 1f));
        RangeProps.Rock(world, 0.5f, 6, new Vector3(2f, 0.15f, 1.5f), new Vector3(1f, 0.6f, 1.2f));

        Vector3[] trees = [new(-14f, 0f, 22f), new(-9f, 0f, 30f), new(11f, 0f, 27f), new(17f, 0f, 20f), new(-20f, 0f, 40f), new(24f, 0f, 45f), new(2f, 0f, 52f)];
        foreach (var p in trees) RangeProps.Tree(world, p, Palette.Leaves);

        var brazier = RangeProps.Prop(world, "Brazier", MeshBuilder.Lathe([new(0f, 0f), new(0.45f, 0f), new(0.25f, 0.35f), new(0.3f, 0.8f), new(0.55f, 1.05f), new(0f, 1.05f)], 10),
            Palette.Iron, new Vector3(-2.6f, 0f, 3.2f));
        var flame = world.CreateObject("Flame", brazier.Transform);
        flame.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        flame.AddComponent<ParticleEffect>(p => p.Kind = ParticleKind.Flame);

        var sign = RangeProps.Prop(world, "Sign Board", MeshBuilder.Box(new Vector3(3.2f, 0.9f, 0.1f)), Palette.Wood, new Vector3(6f, 1.6f, 6f));
        sign.Transform.Rotation = RangeProps.Turn(0f, 20f);
        RangeProps.Prop(world, "Sign Post", MeshBuilder.Box(new Vector3(0.14f, 1.6f, 0.14f)), Palette.Wood, new Vector3(6f, 0.8f, 6.05f)).Transform.Rotation = RangeProps.Turn(0f, 20f);
        var label = world.CreateObject("Sign Text", sign.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.06f);
        label.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Text("RANGE 1", 0.45f); r.Material = Materials.Solid(Palette.Paint, "Paint"); });

        ScatterProps(world, extraProps);

        var caption = world.CreateObject("Caption");
        caption.AddComponent<DemoCaption>(c => c.Text = "Fletch  -  practice range at dusk");
    }

    // Extra small props spread over the field, for measuring a busier scene.
    static void ScatterProps(World world, int count)
    {
        if (count <= 0) return;
        var shapes = new[] { MeshBuilder.Box(new Vector3(0.5f)), MeshBuilder.Sphere(0.3f, 4, 6), MeshBuilder.Cone(0.3f, 0.7f, 6), MeshBuilder.Cylinder(0.25f, 0.6f, 6) };
        var colors = new[] { Palette.Wood, Palette.Straw, Palette.Stone, Palette.Leaves };
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            int gx = i % side, gz = i / side;
            var p = new Vector3((gx - side / 2f) * 1.6f + 0.8f, 0.3f, 8f + gz * 1.6f);
            if (MathF.Abs(p.X) < 1.2f && p.Z < 15f) p.X += 2.4f; // keep the view of the marker clear
            RangeProps.Prop(world, "Prop", shapes[i % shapes.Length], colors[(i / 4) % colors.Length], p);
        }
    }
}
