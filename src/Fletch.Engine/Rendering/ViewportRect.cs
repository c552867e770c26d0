namespace Fletch.Engine.Rendering;

/// <summary>A camera's part of the screen in fractions of its size, from the bottom-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);

    /// <summary>The rectangle in whole pixels of a screen, from the bottom-left, clamped to the screen.</summary>
    public (int X, int Y, int Width, int Height) ToPixels(int screenWidth, int screenHeight)
    {
        int x0 = Math.Clamp((int)MathF.Round(X * screenWidth), 0, screenWidth);
        int y0 = Math.Clamp((int)MathF.Round(Y * screenHeight), 0, screenHeight);
        int x1 = Math.Clamp((int)MathF.Round((X + Width) * screenWidth), 0, screenWidth);
        int y1 = Math.Clamp((int)MathF.Round((Y + Height) * screenHeight), 0, screenHeight);
        return (x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
    }
}
