using Fletch.Engine.Core;
namespace Fletch.Engine.Rendering;

/// <summary>
/// A picture made or read on the CPU. Pixels are addressed (x, y) with row 0 at the bottom.
/// Changes reach the screen after <see cref="Apply"/>; the renderer uploads the new version and
/// frees the old GPU copy at once, as it does when the texture is destroyed.
/// </summary>
public sealed class Texture2D : ISharedAsset
{
    readonly Color[] pixels;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        pixels = new Color[width * height];
    }

    /// <summary>A name for logs and tools.</summary>
    public string Name { get; set; } = "Texture";

    public int Width { get; }

    public int Height { get; }

    /// <summary>Smooth (bilinear) or blocky (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Grows on every <see cref="Apply"/>; the renderer re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>True once destroyed; the renderer drops its GPU copy.</summary>
    public bool IsDestroyed { get; private set; }

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    /// <summary>All pixels, row 0 (the bottom) first; the span may be written.</summary>
    public Span<Color> Pixels => pixels;

    public void Fill(Color color) => Array.Fill(pixels, color);

    /// <summary>Copies a whole picture in, row 0 (the bottom) first.</summary>
    public void SetPixels(ReadOnlySpan<Color> source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException($"need {pixels.Length} pixels, got {source.Length}", nameof(source));
        source.CopyTo(pixels);
    }

    /// <summary>The colour at texture coordinates (u, v) in [0, 1], v = 0 at the bottom, blended from the four nearest pixels (clamped at the edges).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = Math.Clamp(u, 0f, 1f) * Width - 0.5f, y = Math.Clamp(v, 0f, 1f) * Height - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(x), 0, Width - 1), y0 = Math.Clamp((int)MathF.Floor(y), 0, Height - 1);
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float fx = Math.Clamp(x - x0, 0f, 1f), fy = Math.Clamp(y - y0, 0f, 1f);
        var bottom = Color.Lerp(pixels[y0 * Width + x0], pixels[y0 * Width + x1], fx);
        var top = Color.Lerp(pixels[y1 * Width + x0], pixels[y1 * Width + x1], fx);
        return Color.Lerp(bottom, top, fy);
    }

    /// <summary>Publishes the pixel changes to the renderer.</summary>
    public void Apply() => Version++;

    public void Destroy() => IsDestroyed = true;

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}×{Height}");
        return y * Width + x;
    }
}
