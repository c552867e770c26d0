using System.Numerics;

namespace Fletch.Engine.Gui;

/// <summary>
/// A rectangle of the immediate-mode GUI, in pixels from the top-left corner of the screen (or
/// of the window whose content is being drawn). This GUI is the one place that measures from
/// the top; everything else on the screen measures from the bottom-left.
/// </summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    /// <summary>Lower edges inside, upper edges outside.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    public GuiRect Offset(Vector2 by) => this with { X = X + by.X, Y = Y + by.Y };

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public GuiRect Intersect(GuiRect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return x1 <= x0 || y1 <= y0 ? new GuiRect(x0, y0, 0f, 0f) : new GuiRect(x0, y0, x1 - x0, y1 - y0);
    }
}
