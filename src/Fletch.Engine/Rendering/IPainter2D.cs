using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Flat drawing on top of the 3D view, for the UI and the immediate-mode GUI. Coordinates are
/// pixels from the top-left corner of the window. The window backend implements it; the
/// headless backend draws nothing.
/// </summary>
public interface IPainter2D
{
    int Width { get; }

    int Height { get; }

    void FillRect(float x, float y, float width, float height, Color color);

    void FillRoundedRect(float x, float y, float width, float height, float radius, Color color);

    /// <summary>A rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillGradientRect(float x, float y, float width, float height, Color top, Color bottom);

    void DrawRectOutline(float x, float y, float width, float height, float thickness, Color color);

    void DrawTexture(Texture2D texture, float x, float y, float width, float height, Color tint);

    /// <summary>Draws one line of text with its top-left corner at (x, y); size is the pixel height.</summary>
    void DrawText(string text, float x, float y, float size, Color color);

    /// <summary>The width and height one line of text takes at a pixel size.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(float x, float y, float width, float height);

    void PopClip();
}
