using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// The game's text label: white with a soft drop shadow by default so it reads on a busy 3D
/// background, with an optional outline. Offsets and widths are in canvas units.
/// </summary>
public sealed class TextLabel : TextElement
{
    public TextLabel() => Color = Color.White;

    public bool Shadow { get; set; } = true;

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in canvas units, x right and y up (the default falls down and right).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    public bool Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public float OutlineWidth { get; set; } = 1.5f;

    protected override void DrawLine(IPainter2D painter, string line, Vector2 at, float size, float groupAlpha)
    {
        if (Outline)
        {
            float d = OutlineWidth * CanvasScale;
            var outline = Shade(OutlineColor, groupAlpha);
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) painter.DrawText(line, at.X + dx * d, at.Y + dy * d, size, outline);
        }
        if (Shadow)
            painter.DrawText(line, at.X + ShadowOffset.X * CanvasScale, at.Y - ShadowOffset.Y * CanvasScale, size, Shade(ShadowColor, groupAlpha));
        base.DrawLine(painter, line, at, size, groupAlpha);
    }
}
