using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Targets;

namespace Fletch.Game.Content;

/// <summary>
/// The "+N" a board floats from the point struck: a small world-space label on a dark pill that
/// faces the camera, rises a little and is gone after a second and a bit. Each band's points are
/// written in its ring's colour; the outer rings' "+0" in white, which reads on the straw.
/// </summary>
public static class HitPointsText
{
    public const float Seconds = 1.3f;
    public const float RiseSpeed = 0.35f;

    /// <summary>Text colours for the points 500, 250, 100 and 0.</summary>
    public static readonly Color[] BandColors = [Palette.RingGold, Palette.RingRed, Palette.RingBlue, Palette.RingWhite];

    static SceneObject? template;

    public static SceneObject Template => template ??= Build();

    static SceneObject Build()
    {
        var root = new SceneObject("HitPoints");
        root.AddComponent<Canvas>(c =>
        {
            c.WorldSpace = true;
            c.WorldSize = new Vector2(150f, 64f);
            c.WorldUnitSize = 0.004f; // 0.6 m by 0.26 m: readable from the shot camera, small beside the board
        });
        var backdrop = root.AddChild("Backdrop");
        backdrop.AddComponent<UIRect>().Stretch();
        backdrop.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.04f, 0.04f, 0.06f, 0.72f);
            i.CornerRadius = 26f;
            i.RaycastTarget = false;
        });
        var text = root.AddChild("Text");
        text.AddComponent<UIRect>().Stretch();
        text.AddComponent<PlainTextLabel>(t =>
        {
            t.FontSize = 50f;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
        root.AddComponent<TextOnSpotScript>(s =>
        {
            s.speed = RiseSpeed;
            s.destroyAfter = Seconds;
        });
        return root;
    }
}
