using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// A painted straw target on a leaning easel, for dressing a range (it scores nothing: the level's
/// scoring boards are <see cref="TargetBoard"/>). Its face looks back along −Z of the stand,
/// towards the shooter once the stand is turned by its yaw.
/// </summary>
public static class PracticeStand
{
    /// <summary>How far the easel leans back, in degrees.</summary>
    public const float Lean = -12f;

    /// <summary>Where the face's centre sits on the stand, before the lean.</summary>
    public static readonly Vector3 FaceCentre = new(0f, 1.5f, 0f);

    /// <summary>
    /// Builds a stand named <paramref name="name"/> at <paramref name="foot"/>, turned
    /// <paramref name="yaw"/> degrees; <paramref name="backLeg"/> adds a third leg behind it.
    /// </summary>
    public static SceneObject Build(World world, string name, Vector3 foot, float yaw, int ringSides, bool backLeg = false, Transform? parent = null)
    {
        var stand = world.CreateObject(name, parent);
        stand.Transform.Position = foot;
        stand.Transform.Rotation = RangeProps.Turn(0f, yaw);
        var lean = RangeProps.Turn(Lean, 0f);
        RangeProps.Part(stand, "Leg", MeshBuilder.Box(new Vector3(0.12f, 2.2f, 0.12f)), Palette.Wood, new Vector3(-0.55f, 1.05f, 0.35f), lean);
        RangeProps.Part(stand, "Leg", MeshBuilder.Box(new Vector3(0.12f, 2.2f, 0.12f)), Palette.Wood, new Vector3(0.55f, 1.05f, 0.35f), lean);
        if (backLeg) RangeProps.Part(stand, "Leg", MeshBuilder.Box(new Vector3(0.1f, 2f, 0.1f)), Palette.Wood, new Vector3(0f, 0.95f, 0.85f), RangeProps.Turn(22f, 0f));
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2) * lean;
        (float Radius, Color Color)[] rings =
        [
            (0.75f, Palette.Straw), (0.66f, Palette.RingWhite), (0.53f, Palette.RingBlack),
            (0.4f, Palette.StandBlue), (0.27f, Palette.StandRed), (0.14f, Palette.StandGold),
        ];
        for (int i = 0; i < rings.Length; i++)
        {
            float thickness = i == 0 ? 0.3f : 0.02f;
            float offset = i == 0 ? 0f : -0.15f - 0.012f * i;
            var centre = FaceCentre + Vector3.Transform(new Vector3(0f, 0f, offset), lean);
            RangeProps.Part(stand, "Ring", MeshBuilder.Cylinder(rings[i].Radius, thickness, ringSides), rings[i].Color, centre, face);
        }
        return stand;
    }
}
