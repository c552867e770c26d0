using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Targets;
using static Fletch.Game.Content.PropParts;

namespace Fletch.Game.Content;

/// <summary>
/// Templates of the simple targets and markers, each standing on its origin and facing −z (the
/// shooting spot): the paper target and its torn version, the camera gate, the gong, the range
/// boundary, the logging bale and the floating label. None of them scores or counts.
/// </summary>
public static class MarkerTemplates
{
    const float SheetSide = 1.1f;
    const float SheetHeight = 1.45f; // centre of the paper above the ground

    /// <summary>
    /// A paper target pinned to a frame ("Paper Target"); its child "Sheet" carries
    /// <see cref="Target2D"/>, whose struck version is the same frame with the sheet torn in two.
    /// The sheet itself is not solid: the arrow the swap lets through sticks in the torn paper.
    /// </summary>
    public static SceneObject PaperTarget()
    {
        var root = Frame("Paper Target");
        var sheet = root.AddChild("Sheet", new Vector3(0f, SheetHeight, 0f));
        PaintSheet(sheet);
        Trigger(sheet, new Vector2(SheetSide, SheetSide));
        sheet.AddComponent<Target2D>(t => t.hit = TornPaperTarget());
        sheet.AddComponent<Damage2D>();
        return root;
    }

    /// <summary>The struck paper target: the frame with the sheet torn across, its halves sagging, solid so arrows stick.</summary>
    public static SceneObject TornPaperTarget()
    {
        var root = Frame("Torn Paper Target");
        // A jagged tear from upper left to lower right; each half hangs from its own pins.
        Vector2[] upper = [new(-0.55f, 0.55f), new(0.55f, 0.55f), new(0.55f, 0.05f), new(0.3f, 0.12f), new(0.18f, -0.02f), new(-0.05f, 0.1f), new(-0.2f, -0.05f), new(-0.38f, 0.08f), new(-0.55f, -0.1f)];
        Vector2[] lower = [new(-0.55f, -0.25f), new(-0.36f, -0.05f), new(-0.2f, -0.17f), new(-0.04f, -0.02f), new(0.17f, -0.12f), new(0.31f, 0.02f), new(0.55f, -0.06f), new(0.55f, -0.55f), new(-0.55f, -0.55f)];
        var top = root.AddChild("Upper Half", new Vector3(0f, SheetHeight + 0.55f, 0f));
        top.Transform.LocalRotation = Euler(8f, 0f, -4f);
        Part(top, "Paper", MeshBuilder.Extrusion(Shift(upper, -0.55f), 0.01f), Paper, Vector3.Zero);
        var bottom = root.AddChild("Lower Half", new Vector3(0.55f, SheetHeight - 0.55f, 0f));
        bottom.Transform.LocalRotation = Euler(-6f, 0f, 14f);
        Part(bottom, "Paper", MeshBuilder.Extrusion(Shift(lower, 0f, -0.55f), 0.01f), Paper, Vector3.Zero);
        var backing = root.AddChild("Backing", new Vector3(0f, SheetHeight, 0.06f));
        backing.AddComponent<BoxCollider>(c => c.Size = new Vector3(SheetSide, SheetSide, 0.05f));
        return root;
    }

    static Vector2[] Shift(Vector2[] outline, float dy, float dx = 0f)
    {
        var moved = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++) moved[i] = outline[i] + new Vector2(dx, dy);
        return moved;
    }

    // Two posts and a top bar of light wood, the sheet hung between them.
    static SceneObject Frame(string name)
    {
        var root = new SceneObject(name);
        var post = MeshBuilder.Box(new Vector3(0.08f, 2.15f, 0.08f));
        Part(root, "Post", post, Wood, new Vector3(-0.65f, 1.07f, 0.05f));
        Part(root, "Post", post, Wood, new Vector3(0.65f, 1.07f, 0.05f));
        Part(root, "Bar", MeshBuilder.Box(new Vector3(1.45f, 0.07f, 0.07f)), Wood, new Vector3(0f, SheetHeight + 0.6f, 0.05f));
        return root;
    }

    // Printed rings on the paper, front face towards −z.
    static void PaintSheet(SceneObject sheet)
    {
        Part(sheet, "Paper", MeshBuilder.Box(new Vector3(SheetSide, SheetSide, 0.01f)), Paper, Vector3.Zero);
        var faceOn = Euler(90f, 0f, 0f);
        (float R, Color C)[] rings = [(0.5f, Palette.RingBlack), (0.42f, Paper), (0.34f, Palette.RingBlack), (0.26f, Paper), (0.18f, Palette.RingRed), (0.08f, Paper)];
        for (int i = 0; i < rings.Length; i++)
            Part(sheet, "Ring", MeshBuilder.Cylinder(rings[i].R, 0.002f, 24), rings[i].C, new Vector3(0f, 0f, -0.006f - 0.002f * i), faceOn);
    }

    /// <summary>
    /// A painted arch ("Camera Gate") whose opening is a trigger with <see cref="TargetCameraOnly"/>
    /// and <see cref="IsCameraObject"/>: an arrow loosed through it is followed by the shot camera.
    /// </summary>
    public static SceneObject CameraGate()
    {
        var root = new SceneObject("Camera Gate");
        var post = MeshBuilder.Box(new Vector3(0.2f, 2.6f, 0.2f));
        Part(root, "Post", post, Red, new Vector3(-0.9f, 1.3f, 0f));
        Part(root, "Post", post, Red, new Vector3(0.9f, 1.3f, 0f));
        Part(root, "Lintel", MeshBuilder.Box(new Vector3(2.3f, 0.25f, 0.3f)), DarkWood, new Vector3(0f, 2.72f, 0f));
        Part(root, "Beam", MeshBuilder.Box(new Vector3(2f, 0.12f, 0.22f)), Red, new Vector3(0f, 2.35f, 0f));
        Text(root, "Sign", "CAMERA", 0.13f, Paint, new Vector3(0f, 2.72f, -0.16f));
        var opening = root.AddChild("Opening", new Vector3(0f, 1.15f, 0f));
        opening.Layer = LevelLayers.TargetTrigger;
        opening.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(1.6f, 2.3f, 4f); // deep, so a fast arrow is inside it at some physics step
        });
        opening.AddComponent<TargetCameraOnly>();
        opening.AddComponent<IsCameraObject>();
        return root;
    }

    /// <summary>
    /// A bronze gong in a wooden frame: the disc is solid, and a trigger before it carries
    /// <see cref="PlaySound"/> with the gong's ring; its "Ring Label" point shows where a floating label rises.
    /// </summary>
    public static SceneObject Gong()
    {
        var root = new SceneObject("Gong");
        var post = MeshBuilder.Box(new Vector3(0.14f, 2.5f, 0.14f));
        Part(root, "Post", post, DarkWood, new Vector3(-0.85f, 1.25f, 0f));
        Part(root, "Post", post, DarkWood, new Vector3(0.85f, 1.25f, 0f));
        Part(root, "Beam", MeshBuilder.Box(new Vector3(2f, 0.16f, 0.16f)), DarkWood, new Vector3(0f, 2.45f, 0f));
        var rope = MeshBuilder.Box(new Vector3(0.025f, 0.35f, 0.025f));
        Part(root, "Cord", rope, Straw, new Vector3(-0.3f, 2.22f, 0f), Euler(0f, 0f, -20f));
        Part(root, "Cord", rope, Straw, new Vector3(0.3f, 2.22f, 0f), Euler(0f, 0f, 20f));
        var disc = root.AddChild("Disc", new Vector3(0f, 1.45f, 0f));
        var faceOn = Euler(90f, 0f, 0f);
        Part(disc, "Bronze", MeshBuilder.Cylinder(0.62f, 0.05f, 24), Bronze, Vector3.Zero, faceOn);
        Part(disc, "Boss", MeshBuilder.Cylinder(0.18f, 0.07f, 16), Bronze * 0.8f, new Vector3(0f, 0f, -0.01f), faceOn);
        Part(disc, "Rim", MeshBuilder.Torus(0.6f, 0.035f, 24, 6), Bronze * 0.7f, Vector3.Zero, faceOn);
        disc.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.1f, 1.1f, 0.06f));
        var ring = root.AddChild("Ring Trigger", new Vector3(0f, 1.45f, 0f));
        Trigger(ring, new Vector2(1.1f, 1.1f), behind: 0.1f);
        ring.AddComponent<AudioSource>(s => s.Volume = 0.9f);
        ring.AddComponent<PlaySound>(p => p.sound = PropSounds.Gong);
        ring.AddComponent<SpawnOnHit>(s =>
        {
            s.template = FloatingLabel("GONG!", 0);
            s.offset = new Vector3(0f, 0.9f, -0.3f);
        });
        return root;
    }

    /// <summary>
    /// A floating label ("Floating Label"): a world-space canvas with one plain text label and
    /// <see cref="TextOnSpotScript"/>, rising 0.8 m/s for 1.5 s. With <paramref name="points"/>
    /// above 0 it reads "+" and the points, else <paramref name="text"/>.
    /// </summary>
    public static SceneObject FloatingLabel(string text, int points)
    {
        var root = new SceneObject("Floating Label");
        root.AddComponent<Canvas>(c =>
        {
            c.WorldSpace = true;
            c.WorldSize = new Vector2(240f, 70f);
            c.WorldUnitSize = 0.006f;
        });
        var label = root.AddChild("Text");
        label.AddComponent<UIRect>().Stretch();
        label.AddComponent<PlainTextLabel>(l =>
        {
            l.Text = "";
            l.FontSize = 56f;
            l.Alignment = TextAnchor.MiddleCenter;
            l.Color = UIFactory.Accent;
        });
        root.AddComponent<TextOnSpotScript>(t =>
        {
            t.displayText = text;
            t.displayPoints = points;
            t.speed = 0.8f;
            t.destroyAfter = 1.5f;
        });
        return root;
    }

    /// <summary>
    /// A stretch of the range's edge ("Boundary"): an invisible trigger wall of <paramref name="size"/>
    /// with <see cref="Bounderie"/>, which removes the arrows that reach it, and striped marker
    /// posts every 4 m along its foot.
    /// </summary>
    public static SceneObject Boundary(Vector3 size)
    {
        var root = new SceneObject("Boundary");
        var wall = root.AddChild("Wall", new Vector3(0f, size.Y / 2f, 0f));
        wall.Layer = LevelLayers.TargetTrigger;
        wall.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
        });
        wall.AddComponent<Bounderie>();
        float length = MathF.Max(size.X, size.Z);
        bool alongX = size.X >= size.Z;
        var post = MeshBuilder.Box(new Vector3(0.1f, 0.45f, 0.1f));
        var cap = MeshBuilder.Box(new Vector3(0.11f, 0.2f, 0.11f));
        for (float s = -length / 2f; s <= length / 2f + 0.01f; s += 4f)
        {
            var p = alongX ? new Vector3(s, 0f, 0f) : new Vector3(0f, 0f, s);
            Part(root, "Marker", post, Paint, p + new Vector3(0f, 0.22f, 0f));
            Part(root, "Marker Cap", cap, Red, p + new Vector3(0f, 0.55f, 0f));
        }
        return root;
    }

    /// <summary>
    /// A straw bale on a kinematic body whose trigger carries the debug <see cref="Target_"/>: with
    /// --verbose it writes its centre, each contact and, every frame, whether it was hit.
    /// </summary>
    public static SceneObject LoggingBale()
    {
        var root = new SceneObject("Logging Bale");
        var bale = root.AddChild("Bale", new Vector3(0f, 0.55f, 0f));
        Part(bale, "Straw", MeshBuilder.Box(new Vector3(1.5f, 1.1f, 0.9f)), Straw, Vector3.Zero);
        Part(bale, "Band", MeshBuilder.Box(new Vector3(0.04f, 1.12f, 0.92f)), Wood, new Vector3(-0.4f, 0f, 0f));
        Part(bale, "Band", MeshBuilder.Box(new Vector3(0.04f, 1.12f, 0.92f)), Wood, new Vector3(0.4f, 0f, 0f));
        var solid = bale.AddChild("Solid");
        solid.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.5f, 1.1f, 0.9f));
        // The sensor stands clear of the bale and the ground, so only what flies in touches it.
        var sensor = bale.AddChild("Sensor", new Vector3(0f, 0.05f, -0.5f));
        sensor.AddComponent<RigidBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        Trigger(sensor, new Vector2(1.5f, 0.9f), behind: 0f);
        sensor.AddComponent<Target_>();
        sensor.AddComponent<IsTarget>(t => t.matType = MaterialType.wood);
        return root;
    }
}
