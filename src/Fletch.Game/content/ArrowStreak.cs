using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;

namespace Fletch.Game.Content;

/// <summary>
/// The fading streak a loosed arrow draws behind it (<see cref="ArrowTrail"/>): six thin pieces in
/// the arrow's own colours, the vane red nearest fading through the shaft's wood to almost
/// nothing about three metres back. Transparent and unlit, on the arrow's layer, no collider.
/// </summary>
public static class ArrowStreak
{
    public const int Pieces = 6;
    public const float PieceLength = 0.5f;

    static Mesh? piece;
    static Material[]? materials;

    public static ArrowTrail AddTo(SceneObject arrow)
    {
        var trail = arrow.AddChild("Trail");
        trail.Layer = arrow.Layer;
        var mesh = piece ??= MeshBuilder.Box(new Vector3(0.028f, 0.028f, 1f));
        var looks = materials ??= BuildMaterials();
        // One renderer draws the six pieces; none is shown until the path reaches it.
        var pieces = trail.AddComponent<InstancedMeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SetCapacity(Pieces);
            for (int i = 0; i < Pieces; i++) r.SetMaterial(i, looks[i]);
        });
        return arrow.AddComponent<ArrowTrail>(t =>
        {
            t.streak = pieces;
            t.segmentLength = PieceLength;
            t.nockBehind = ArcheryModels.ArrowLength - ArcheryModels.ArrowPointAhead;
        });
    }

    static Material[] BuildMaterials()
    {
        var result = new Material[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            float t = i / (Pieces - 1f);
            var colour = Color.Lerp(Palette.Vane, Palette.Shaft, MathF.Min(1f, t * 1.6f));
            result[i] = new Material(colour.WithAlpha(0.8f * (1f - t) + 0.06f))
            {
                Name = "ArrowStreak",
                Transparent = true,
                Unlit = true,
            };
        }
        return result;
    }
}
