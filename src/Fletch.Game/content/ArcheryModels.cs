using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The meshes and colours of the shot, built in code: a laminated recurve bow (profile extruded
/// sideways) and an arrow with a steel head and three vanes (their colours are in <see cref="Palette"/>).
/// Meshes are made once and shared by every object that draws them.
/// </summary>
public static class ArcheryModels
{
    /// <summary>Bow half-height to the string's anchor at each tip, in model units (the bow stands along Y, its back towards +X).</summary>
    public const float TipHeight = 0.6f;

    /// <summary>Where the string meets each tip, along X (behind the grip).</summary>
    public const float TipBack = -0.135f;

    /// <summary>The nock's X at rest (the string straight) and at full draw.</summary>
    public const float NockRest = TipBack;
    public const float NockDrawn = -0.6f;

    /// <summary>
    /// Arrow length from nock to point; the point lies <see cref="ArrowPointAhead"/> ahead of the
    /// arrow's origin (the point its flight tracks). A struck arrow rides an anchor 0.3 units in
    /// front of where its ray struck, so the point still sits well inside the board.
    /// </summary>
    public const float ArrowLength = 0.8f;
    public const float ArrowPointAhead = 0.45f;

    static Mesh? limbs, riser, grip, arrowShaft, arrowHead, arrowVane, arrowNock, stringPiece;

    // The bow's centre line (y, x): straight through the riser, swept back along the limbs, the
    // tips curled forward again; half-thickness tapers from the riser to the tips.
    static readonly Vector2[] CentreLine =
        [new(0f, 0f), new(0.15f, 0f), new(0.3f, -0.05f), new(0.42f, -0.11f), new(0.5f, -0.145f), new(0.56f, -0.15f), new(0.6f, -0.13f), new(0.63f, -0.1f)];

    static float HalfThickness(float y) => y <= 0.14f ? 0.03f : 0.03f - (y - 0.14f) / (0.63f - 0.14f) * 0.021f;

    /// <summary>Both limbs as one swept profile, 3.5 cm wide.</summary>
    public static Mesh Limbs => limbs ??= BuildLimbs();

    /// <summary>The thicker riser over the middle of the bow, with its arrow shelf.</summary>
    public static Mesh Riser => riser ??= MeshBuilder.Extrusion(
        [new(-0.04f, -0.17f), new(0.035f, -0.17f), new(0.045f, 0.02f), new(0.03f, 0.05f), new(0.035f, 0.17f), new(-0.035f, 0.17f), new(-0.03f, 0.05f), new(-0.045f, -0.05f)], 0.045f);

    public static Mesh GripWrap => grip ??= MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.05f));

    /// <summary>A unit length of string along Y; scaled to reach the nock.</summary>
    public static Mesh StringPiece => stringPiece ??= MeshBuilder.Box(Vector3.One);

    public static Mesh ArrowShaft => arrowShaft ??= MeshBuilder.Cylinder(0.01f, ArrowLength - 0.06f, 6);
    public static Mesh ArrowHead => arrowHead ??= MeshBuilder.Cone(0.018f, 0.08f, 6);
    public static Mesh ArrowVane => arrowVane ??= MeshBuilder.Extrusion([new(0f, 0f), new(0.16f, 0f), new(0.13f, 0.055f), new(0.03f, 0.06f)], 0.005f);
    public static Mesh ArrowNock => arrowNock ??= MeshBuilder.Box(new Vector3(0.02f, 0.02f, 0.03f));

    static Mesh BuildLimbs()
    {
        var samples = new List<(float Y, float X)>();
        for (int i = 0; i <= 40; i++)
        {
            float y = -0.63f + i * (1.26f / 40f);
            samples.Add((y, CentreX(MathF.Abs(y))));
        }
        var outline = new List<Vector2>();
        foreach (var (y, x) in samples) outline.Add(new Vector2(x + HalfThickness(MathF.Abs(y)), y));
        for (int i = samples.Count - 1; i >= 0; i--)
        {
            var (y, x) = samples[i];
            outline.Add(new Vector2(x - HalfThickness(MathF.Abs(y)), y));
        }
        return MeshBuilder.Extrusion(outline.ToArray(), 0.035f);
    }

    static float CentreX(float y)
    {
        for (int i = 1; i < CentreLine.Length; i++)
        {
            if (y > CentreLine[i].X) continue;
            var a = CentreLine[i - 1];
            var b = CentreLine[i];
            float t = (y - a.X) / (b.X - a.X);
            float s = t * t * (3f - 2f * t);
            return a.Y + (b.Y - a.Y) * s;
        }
        return CentreLine[^1].Y;
    }

    /// <summary>
    /// An arrow model under <paramref name="parent"/>, pointing along the parent's +Z, its point
    /// <see cref="ArrowPointAhead"/> ahead of the parent's origin.
    /// </summary>
    public static SceneObject BuildArrow(SceneObject parent, string name, int layer)
    {
        var arrow = AddChild(parent, name, layer);
        float tail = ArrowPointAhead - ArrowLength;
        var shaftCentre = (ArrowPointAhead - 0.06f + tail) * 0.5f;
        AddPart(arrow, "Shaft", ArrowShaft, Palette.Shaft, new Vector3(0f, 0f, shaftCentre), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), layer);
        AddPart(arrow, "Head", ArrowHead, Palette.Steel, new Vector3(0f, 0f, ArrowPointAhead - 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), layer);
        AddPart(arrow, "Nock", ArrowNock, Palette.VaneCock, new Vector3(0f, 0f, tail + 0.012f), Quaternion.Identity, layer);
        for (int i = 0; i < 3; i++)
        {
            // Vanes run along the shaft in planes through it, a third of a turn apart; the odd one is the cock vane.
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI * 2f / 3f + MathF.PI / 2f);
            var lay = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
            var place = Vector3.Transform(new Vector3(0f, 0.008f, 0f), roll) + new Vector3(0f, 0f, tail + 0.03f);
            AddPart(arrow, "Vane", ArrowVane, i == 0 ? Palette.VaneCock : Palette.Vane, place, roll * lay, layer);
        }
        return arrow;
    }

    public static SceneObject AddChild(SceneObject parent, string name, int layer, Vector3 localPosition = default)
    {
        var child = parent.AddChild(name, localPosition);
        child.Layer = layer;
        return child;
    }

    public static SceneObject AddPart(SceneObject parent, string name, Mesh mesh, Color color, Vector3 localPosition, Quaternion localRotation, int layer)
    {
        var part = AddChild(parent, name, layer, localPosition);
        part.Transform.LocalRotation = localRotation;
        part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Materials.Solid(color, name); });
        return part;
    }
}
