using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// A filled rectangle: a texture tinted by <see cref="Graphic.Color"/>, else a plain, rounded or
/// gradient fill. A gradient runs from <see cref="Graphic.Color"/> at the top to
/// <see cref="GradientBottom"/> and is drawn with square corners.
/// </summary>
public sealed class Image : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>Corner radius in canvas units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The bottom colour of a vertical gradient; null for a flat fill.</summary>
    public Color? GradientBottom { get; set; }

    protected override void Draw(IPainter2D painter, float x, float y, float width, float height, float groupAlpha)
    {
        var color = Shade(Color, groupAlpha);
        if (Texture is { IsDestroyed: false } texture) painter.DrawTexture(texture, x, y, width, height, color);
        else if (GradientBottom is { } bottom) painter.FillGradientRect(x, y, width, height, color, Shade(bottom, groupAlpha));
        else if (CornerRadius > 0f) painter.FillRoundedRect(x, y, width, height, CornerRadius * scale, color);
        else painter.FillRect(x, y, width, height, color);
    }
}
