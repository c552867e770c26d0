namespace Fletch.Engine.Rendering;

/// <summary>
/// A picture made or read on the CPU. Pixels are addressed (x, y) with row 0 at the bottom.
/// Changes reach the screen after <see cref="Apply"/>; the renderer uploads the new version and
/// frees the old GPU copy at once, as it does when the texture is destroyed.
/// </summary>
public sealed class Texture2D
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
