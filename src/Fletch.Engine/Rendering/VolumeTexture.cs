using Fletch.Engine.Core;
namespace Fletch.Engine.Rendering;

/// <summary>
/// A 3D picture (for colour-grading tables): pixels addressed (x, y, z), x fastest, then y, then z.
/// Changes reach the GPU after <see cref="Apply"/>; destroying frees the GPU copy.
/// </summary>
public sealed class VolumeTexture : ISharedAsset
{
    readonly Color[] pixels;

    public VolumeTexture(int width, int height, int depth)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(depth, 1);
        Width = width;
        Height = height;
        Depth = depth;
        pixels = new Color[width * height * depth];
    }

    public string Name { get; set; } = "Volume";

    public int Width { get; }

    public int Height { get; }

    public int Depth { get; }

    /// <summary>Smooth (trilinear) or blocky sampling.</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    public Color GetPixel(int x, int y, int z) => pixels[Index(x, y, z)];

    public void SetPixel(int x, int y, int z, Color color) => pixels[Index(x, y, z)] = color;

    /// <summary>All pixels, x fastest, then y, then z; the span may be written.</summary>
    public Span<Color> Pixels => pixels;

    public void Apply() => Version++;

    public void Destroy() => IsDestroyed = true;

    /// <summary>A table that maps every colour to itself: red along x, green along y, blue along z.</summary>
    public static VolumeTexture Identity(int size = 16)
    {
        var volume = new VolumeTexture(size, size, size) { Name = "Identity" };
        float scale = 1f / (size - 1);
        for (int z = 0; z < size; z++)
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    volume.SetPixel(x, y, z, new Color(x * scale, y * scale, z * scale));
        volume.Apply();
        return volume;
    }

    int Index(int x, int y, int z)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || (uint)z >= (uint)Depth)
            throw new ArgumentOutOfRangeException(nameof(x), $"voxel ({x}, {y}, {z}) is outside {Width}×{Height}×{Depth}");
        return (z * Height + y) * Width + x;
    }
}
