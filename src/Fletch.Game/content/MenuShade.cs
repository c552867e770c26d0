using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The soft dark band behind the menu's title and buttons, so they read on the bright sky: one
/// picture, stretched over the band and sampled smoothly, that is even across the first
/// <see cref="SolidWidth"/> units and eases out to nothing by <see cref="Width"/>, a little
/// lighter towards the ground.
/// </summary>
public static class MenuShade
{
    public const float SolidWidth = 470f;
    public const float Width = 620f;
    public const float Alpha = 0.46f;

    static readonly Color Ink = new(0.02f, 0.03f, 0.05f);
    static Texture2D? texture;

    public static Texture2D Texture => texture ??= Build();

    /// <summary>The band's opacity at <paramref name="x"/> canvas units from the left edge, at the top.</summary>
    public static float AlphaAt(float x)
    {
        if (x <= SolidWidth) return Alpha;
        float t = Math.Clamp((x - SolidWidth) / (Width - SolidWidth), 0f, 1f);
        return Alpha * (1f - t * t * (3f - 2f * t));
    }

    static Texture2D Build()
    {
        const int columns = 512, rows = 8;
        var picture = new Texture2D(columns, rows) { Name = "MenuShade", Smooth = true };
        for (int y = 0; y < rows; y++)
        {
            float fromBottom = y / (rows - 1f);
            float vertical = 0.7f + 0.3f * fromBottom;
            for (int x = 0; x < columns; x++)
            {
                float at = (x + 0.5f) / columns * Width;
                picture.SetPixel(x, y, Ink.WithAlpha(AlphaAt(at) * vertical));
            }
        }
        picture.Apply();
        return picture;
    }
}
