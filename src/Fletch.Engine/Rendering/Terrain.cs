using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Ground from a heightmap. The grid has <see cref="Resolution"/> × <see cref="Resolution"/>
/// samples spread evenly over <see cref="Size"/>.X (along x) and <see cref="Size"/>.Z (along z),
/// starting at the object's position; each height is in [0, 1] and scales to
/// [0, <see cref="Size"/>.Y] (the height range). Sample (column c, row r) lies at local
/// x = c / (Resolution − 1) · Size.X and z = r / (Resolution − 1) · Size.Z: rows run along z,
/// columns along x, in every call that takes a grid.
/// </summary>
public sealed class Terrain : Behaviour
{
    [Cloned] int resolution = 33;
    [Cloned] float[] heights = new float[33 * 33];
    Mesh? mesh;
    int builtVersion = -1;
    [Cloned] int version;

    internal int registrySlot = -1;

    /// <summary>Width (x), height range (y) and length (z) in world units.</summary>
    public Vector3 Size { get; set; } = new(100f, 10f, 100f);

    public Material? Material { get; set; }

    /// <summary>Samples per side (at least 2). Changing it resets every height to 0.</summary>
    public int Resolution
    {
        get => resolution;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value == resolution) return;
            resolution = value;
            heights = new float[value * value];
            version++;
        }
    }

    /// <summary>Grows with every change to the heights or the resolution.</summary>
    public int HeightsVersion => version;

    /// <summary>The height in [0, 1] at column <paramref name="x"/> (along x) and row <paramref name="z"/> (along z).</summary>
    public float GetHeight(int x, int z)
    {
        Check(x, z);
        return heights[z * resolution + x];
    }

    /// <summary>Sets one sample; the value is clamped to [0, 1].</summary>
    public void SetHeight(int x, int z, float height)
    {
        Check(x, z);
        heights[z * resolution + x] = Math.Clamp(height, 0f, 1f);
        version++;
    }

    /// <summary>
    /// Writes a block of heights: <c>grid[row, column]</c> goes to sample
    /// (<paramref name="xOffset"/> + column, <paramref name="zOffset"/> + row), so the grid's
    /// first index runs along z and its second along x. Values are clamped to [0, 1]; the block
    /// must lie inside the terrain.
    /// </summary>
    public void SetHeights(int xOffset, int zOffset, float[,] grid)
    {
        int rows = grid.GetLength(0), columns = grid.GetLength(1);
        if (xOffset < 0 || zOffset < 0 || xOffset + columns > resolution || zOffset + rows > resolution)
            throw new ArgumentOutOfRangeException(nameof(grid), $"a {rows}×{columns} block at ({xOffset}, {zOffset}) does not fit a {resolution}² terrain");
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                heights[(zOffset + r) * resolution + xOffset + c] = Math.Clamp(grid[r, c], 0f, 1f);
        version++;
    }

    /// <summary>Reads a block back in the same layout as <see cref="SetHeights"/>.</summary>
    public float[,] GetHeights(int xOffset, int zOffset, int columns, int rows)
    {
        if (xOffset < 0 || zOffset < 0 || xOffset + columns > resolution || zOffset + rows > resolution)
            throw new ArgumentOutOfRangeException(nameof(columns), "the block does not fit the terrain");
        var grid = new float[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                grid[r, c] = heights[(zOffset + r) * resolution + xOffset + c];
        return grid;
    }

    /// <summary>The ground's world height under a world position, blended between samples; the edge value outside.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var local = worldPosition - Transform.Position;
        float fx = Math.Clamp(local.X / Size.X, 0f, 1f) * (resolution - 1);
        float fz = Math.Clamp(local.Z / Size.Z, 0f, 1f) * (resolution - 1);
        int x0 = Math.Min((int)fx, resolution - 2), z0 = Math.Min((int)fz, resolution - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = heights[z0 * resolution + x0], h10 = heights[z0 * resolution + x0 + 1];
        float h01 = heights[(z0 + 1) * resolution + x0], h11 = heights[(z0 + 1) * resolution + x0 + 1];
        float h = (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
        return Transform.Position.Y + h * Size.Y;
    }

    /// <summary>The flat-shaded ground mesh in local space, rebuilt after the heights change.</summary>
    public Mesh Mesh
    {
        get
        {
            if (mesh is not null && builtVersion == version) return mesh;
            Build();
            return mesh!;
        }
    }

    protected override void OnEnable() => World!.Rendering.Add(this);

    protected override void OnDisable() => World!.Rendering.Remove(this);

    void Build()
    {
        int cells = resolution - 1;
        int count = cells * cells * 6;
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var triangles = new int[count];
        float sx = Size.X / cells, sz = Size.Z / cells;
        Vector3 P(int x, int z) => new(x * sx, heights[z * resolution + x] * Size.Y, z * sz);
        Vector2 Uv(int x, int z) => new((float)x / cells, (float)z / cells);
        int i = 0;
        void Tri(int ax, int az, int bx, int bz, int cx, int cz)
        {
            Vector3 a = P(ax, az), b = P(bx, bz), c = P(cx, cz);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            vertices[i] = a; vertices[i + 1] = b; vertices[i + 2] = c;
            normals[i] = normals[i + 1] = normals[i + 2] = n;
            uvs[i] = Uv(ax, az); uvs[i + 1] = Uv(bx, bz); uvs[i + 2] = Uv(cx, cz);
            triangles[i] = i; triangles[i + 1] = i + 1; triangles[i + 2] = i + 2;
            i += 3;
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                // Winding (a, b, c) with cross(b − a, c − a) pointing up: (x,z) → (x,z+1) → (x+1,z).
                Tri(x, z, x, z + 1, x + 1, z);
                Tri(x + 1, z, x, z + 1, x + 1, z + 1);
            }
        }
        if (mesh is null) mesh = new Mesh("Terrain", vertices, normals, uvs, triangles);
        else mesh.SetData(vertices, normals, uvs, triangles);
        builtVersion = version;
    }

    void Check(int x, int z)
    {
        if ((uint)x >= (uint)resolution || (uint)z >= (uint)resolution)
            throw new ArgumentOutOfRangeException(nameof(x), $"sample ({x}, {z}) is outside a {resolution}² terrain");
    }
}
