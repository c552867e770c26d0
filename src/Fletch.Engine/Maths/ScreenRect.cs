using System.Numerics;

namespace Fletch.Engine.Maths;

/// <summary>
/// A rectangle on the screen in pixels from the bottom-left corner. It holds its lower edges
/// and not its upper ones, so rectangles that share an edge never both claim a point.
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
