using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// Colour-grading strips made in code: 256 × 16 pictures of 16 slices of 16 × 16, the colour for
/// red r, green g and blue b (levels 0..15) at column r + 16b, row g from the top.
/// </summary>
public static class LutStrips
{
    /// <summary>Every colour to itself: the grade that changes nothing.</summary>
    public static Texture2D Neutral() => Make("Neutral", (r, g, b) => new Color(r, g, b));

    /// <summary>
    /// Late afternoon: a gentle S-curve, highlights warmed towards gold, shadows lifted a little and
    /// tinted warm, blues held back and a touch more saturation, so grass glows and skies stay soft.
    /// </summary>
    public static Texture2D Warm() => Make("Warm", (r, g, b) =>
    {
        r = Curve(r); g = Curve(g); b = Curve(b);
        float luma = Luma(r, g, b);
        (r, g, b) = Saturate(r, g, b, luma, 1.08f);
        float shadow = (1f - luma) * (1f - luma);
        r = r * 1.05f + 0.03f * shadow;
        g = g * 1.005f + 0.015f * shadow;
        b = b * 0.93f;
        return Clamped(r, g, b);
    });

    /// <summary>Winter light: colder, a little paler and less saturated, with bluish shadows.</summary>
    public static Texture2D Cool() => Make("Cool", (r, g, b) =>
    {
        float luma = Luma(r, g, b);
        (r, g, b) = Saturate(r, g, b, luma, 0.82f);
        float shadow = (1f - luma) * (1f - luma);
        r = r * 0.93f + 0.01f * shadow;
        g = g * 0.98f + 0.02f * shadow;
        b = b * 1.06f + 0.045f * shadow;
        return Clamped(r, g, b);
    });

    /// <summary>A strip from a grade of colours in [0, 1].</summary>
    public static Texture2D Make(string name, Func<float, float, float, Color> grade)
    {
        var strip = new Texture2D(256, 16) { Name = name, Smooth = false };
        for (int b = 0; b < 16; b++)
            for (int g = 0; g < 16; g++)
                for (int r = 0; r < 16; r++)
                    strip.SetPixel(r + 16 * b, 15 - g, grade(r / 15f, g / 15f, b / 15f));
        strip.Apply();
        return strip;
    }

    static float Luma(float r, float g, float b) => 0.299f * r + 0.587f * g + 0.114f * b;

    // A quarter of a smoothstep: more contrast in the middle, ends kept.
    static float Curve(float x) => x + 0.25f * (x * x * (3f - 2f * x) - x);

    static (float, float, float) Saturate(float r, float g, float b, float luma, float amount) =>
        (luma + (r - luma) * amount, luma + (g - luma) * amount, luma + (b - luma) * amount);

    static Color Clamped(float r, float g, float b) => new(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f));
}
