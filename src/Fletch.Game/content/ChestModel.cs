using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// A wooden chest, 0.8 × 0.5 × 0.5 m, its front towards −Z (the side a player faces): a planked
/// box with iron corner bands and a lock plate, and a rounded lid on the hinge "LidHinge" along
/// the back top edge. The chest's clip player holds "Open" (the lid swings up and back to
/// <see cref="OpenAngle"/> with a small bounce) and "Close".
/// </summary>
public static class ChestModel
{
    public static readonly Color Wood = new(0.55f, 0.35f, 0.18f);
    public static readonly Color DarkWood = new(0.4f, 0.25f, 0.12f);
    public static readonly Color Iron = new(0.28f, 0.29f, 0.31f);
    public static readonly Color Brass = new(0.8f, 0.64f, 0.26f);

    public const float Width = 0.8f;
    public const float BodyHeight = 0.42f;
    public const float Depth = 0.5f;

    /// <summary>How far the open lid stands back, in degrees.</summary>
    public const float OpenAngle = 105f;

    static Mesh? plank, band, lid, lidBand, lockPlate, inside;

    public static SceneObject Build(SceneObject parent, string name = "Chest")
    {
        var chest = ModelParts.Joint(parent, name, Vector3.Zero);
        plank ??= MeshBuilder.Box(new Vector3(Width, BodyHeight / 3f - 0.008f, Depth));
        for (int i = 0; i < 3; i++)
            ModelParts.Part(chest, "Plank", plank, i % 2 == 0 ? Wood : DarkWood, new Vector3(0f, BodyHeight / 6f + i * BodyHeight / 3f, 0f));
        inside ??= MeshBuilder.Box(new Vector3(Width - 0.06f, 0.01f, Depth - 0.06f));
        ModelParts.Part(chest, "Floor", inside, DarkWood, new Vector3(0f, BodyHeight + 0.001f, 0f));
        band ??= MeshBuilder.Box(new Vector3(0.05f, BodyHeight + 0.01f, Depth + 0.02f));
        foreach (float x in new[] { -Width / 2f + 0.06f, Width / 2f - 0.06f })
            ModelParts.Part(chest, "Band", band, Iron, new Vector3(x, BodyHeight / 2f, 0f));
        lockPlate ??= MeshBuilder.Box(new Vector3(0.1f, 0.12f, 0.02f));
        ModelParts.Part(chest, "Lock", lockPlate, Brass, new Vector3(0f, BodyHeight - 0.08f, -Depth / 2f - 0.01f));

        var hinge = ModelParts.Joint(chest, "LidHinge", new Vector3(0f, BodyHeight, Depth / 2f));
        // The lid's rounded profile across the depth (drawn in X = depth from the back, Y = height), pushed out along the width.
        var profile = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI * i / 8f;
            profile.Add(new Vector2(Depth / 2f + Depth / 2f * MathF.Cos(a), 0.12f * MathF.Sin(a)));
        }
        lid ??= MeshBuilder.Extrusion(profile.ToArray(), Width);
        lidBand ??= MeshBuilder.Extrusion(profile.Select(p => p * 1.04f).ToArray(), 0.05f);
        // Profile X runs towards −Z (the front), so turn it a quarter about Y: local +X to −Z, extrusion Z to +X.
        var turn = new Vector3(0f, 90f, 0f);
        ModelParts.Part(hinge, "Lid", lid, Wood, Vector3.Zero, turn);
        foreach (float x in new[] { -Width / 2f + 0.06f, Width / 2f - 0.06f })
            ModelParts.Part(hinge, "LidBand", lidBand, Iron, new Vector3(x, -0.005f, 0.01f), turn);
        ModelParts.Part(hinge, "Hasp", lockPlate, Brass, new Vector3(0f, -0.02f, -Depth - 0.012f), default, new Vector3(0.5f, 0.6f, 1f));

        chest.AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            p.AddClip(Open());
            p.AddClip(Close());
        });
        return chest;
    }

    /// <summary>The lid swings up about the hinge (a turn about +X lifts the lid's front, which lies towards −Z), overshoots a little and settles.</summary>
    public static AnimationClip Open() => new AnimationClip("Open", 0.7f, WrapMode.ClampForever)
        .AnimateRotation("LidHinge", [(0f, Vector3.Zero), (0.45f, new Vector3(OpenAngle + 6f, 0f, 0f)), (0.58f, new Vector3(OpenAngle - 3f, 0f, 0f)), (0.7f, new Vector3(OpenAngle, 0f, 0f))], CurveInterpolation.Smooth);

    public static AnimationClip Close() => new AnimationClip("Close", 0.4f, WrapMode.ClampForever)
        .AnimateRotation("LidHinge", [(0f, new Vector3(OpenAngle, 0f, 0f)), (0.34f, Vector3.Zero), (0.37f, new Vector3(2f, 0f, 0f)), (0.4f, Vector3.Zero)]);
}
