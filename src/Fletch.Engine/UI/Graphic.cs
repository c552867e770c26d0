using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// Something a canvas draws: images and text. Its colour is multiplied by the tint of the
/// control that drives it (a button's colour state) and by the alpha of the fade groups above
/// it. A graphic that is a <see cref="RaycastTarget"/> catches the pointer where it is drawn.
/// </summary>
public abstract class Graphic : UIElement
{
    internal Color stateTint = Color.White;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and stops at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a control lays over <see cref="Color"/> (white when none does).</summary>
    public Color StateTint => stateTint;

    /// <summary>The colour drawn: own colour × control tint, alpha × the fade-group alpha.</summary>
    protected Color Shade(Color color, float groupAlpha)
    {
        var c = color * stateTint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Draws into the painter (top-left pixels); the layout rectangle is already set.</summary>
    internal void DrawNow(IPainter2D painter, float groupAlpha)
    {
        float top = screenRect.TopFromTop(painter.Height);
        Draw(painter, screenRect.X, top, screenRect.Width, screenRect.Height, groupAlpha);
    }

    /// <summary>Draws at a rectangle in painter coordinates (top-left pixels).</summary>
    protected abstract void Draw(IPainter2D painter, float x, float y, float width, float height, float groupAlpha);
}
