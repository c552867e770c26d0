using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. Anchors are fractions of the parent
/// rectangle (0,0 its bottom-left corner, 1,1 its top-right); <see cref="Size"/> is added to the
/// span between the two anchors (so with both anchors at one point it is simply the size, and
/// with stretched anchors it is how much larger than the span the rectangle is); the pivot is the
/// point of the rectangle, as a fraction of its size, that sits at the anchor point moved by
/// <see cref="Offset"/>. Size and offset are in canvas units (pixels at the 1280×720 reference).
/// An object without a UIRect fills its parent's rectangle. Transform position, rotation and
/// scale play no part in UI layout.
/// </summary>
public sealed class UIRect : Component
{
    internal PixelRect screenRect;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Size { get; set; } = new(100f, 100f);

    public Vector2 Offset { get; set; }

    /// <summary>Bottom-left corner of the last layout, in screen pixels from the bottom-left.</summary>
    public Vector2 ScreenPosition => new(screenRect.X, screenRect.Y);

    /// <summary>Width and height of the last layout, in screen pixels.</summary>
    public Vector2 ScreenSize => new(screenRect.Width, screenRect.Height);

    /// <summary>Whether a screen point (pixels from the bottom-left) lies inside the last layout.</summary>
    public bool ContainsScreenPoint(Vector2 point) => screenRect.Contains(point);

    /// <summary>Pins the rectangle to one point of the parent: anchors and pivot at <paramref name="anchor"/>.</summary>
    public UIRect Pin(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Size = size;
        Offset = offset;
        return this;
    }

    /// <summary>Stretches over the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public UIRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        Size = new(-2f * inset, -2f * inset);
        Offset = Vector2.Zero;
        return this;
    }

    /// <summary>
    /// Shrinks the rectangle and everything under it to fit inside its parent when the scale
    /// would make it larger (a panel at a large UI scale on a small screen); no effect otherwise.
    /// </summary>
    public bool FitInParent { get; set; }

    /// <summary>
    /// The largest UI scale factor (<see cref="UISystem.ScaleFactor"/>) this rectangle and
    /// everything under it take: a layout that already fills the screen's height caps it at 1.
    /// </summary>
    public float MaxScaleFactor { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Canvas units this rectangle's layout needs across: the scale under it is capped so that
    /// its parent is at least this many units wide (a row of boxes at a large UI scale on a
    /// narrow screen); 0 for no cap.
    /// </summary>
    public float MinWidthUnits { get; set; }

    internal PixelRect Place(PixelRect parent, float scale)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + Size.X * scale, h = ay1 - ay0 + Size.Y * scale;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Offset.X * scale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + Offset.Y * scale;
        return new PixelRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }
}
