using System.Numerics;

namespace Fletch.Engine.UI;

// A laid-out rectangle in pixels from the bottom-left corner of the screen. The lower edges
// belong to it and the upper ones do not, so neighbours sharing an edge never both claim a point.
internal readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>The top edge measured from the top of a screen of this height (painter coordinates).</summary>
    public float TopFromTop(float screenHeight) => screenHeight - (Y + Height);
}
