using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Presentation;

/// <summary>
/// Fills the terrain on its object with Perlin noise at new random offsets each time it is asked
/// (a control of the scene asks): height (row i, column j) = noise(a + i / perlinFactor,
/// b + j / perlinFactor), with a drawn from [0, 500] and b from [0, 30].
/// </summary>
public sealed class TerrainGenerator : Behaviour
{
    public const float DefaultPerlinFactor = 100f;

    /// <summary>Heightmap samples per noise unit.</summary>
    public float perlinFactor = DefaultPerlinFactor;

    public Terrain? terrain;

    bool warnedFactor;

    /// <summary>The offsets of the last generation.</summary>
    public (float A, float B) LastOffsets { get; private set; }

    public void GeneratePerlinTerrain()
    {
        terrain = GetComponent<Terrain>();
        if (terrain is null) return;
        float a = Random.Range(0f, 500f);
        float b = Random.Range(0f, 30f);
        Generate(a, b);
    }

    /// <summary>Writes the heights for given offsets: the same offsets give the same terrain.</summary>
    public void Generate(float a, float b)
    {
        terrain ??= GetComponent<Terrain>();
        if (terrain is null) return;
        float factor = perlinFactor;
        // A factor of 0 would divide by zero and fill the map with NaN.
        if (!(factor > 0f) || !float.IsFinite(factor))
        {
            if (!warnedFactor) Log.Warning($"{Name}: perlinFactor {factor} is not a positive number; using {DefaultPerlinFactor}");
            warnedFactor = true;
            factor = DefaultPerlinFactor;
        }
        terrain.SetHeights(0, 0, Heights(terrain.Resolution, a, b, factor));
        LastOffsets = (a, b);
    }

    /// <summary>The N × N grid for offsets (a, b): [i, j] = noise(a + i / factor, b + j / factor).</summary>
    public static float[,] Heights(int resolution, float a, float b, float factor)
    {
        var grid = new float[resolution, resolution];
        for (int i = 0; i < resolution; i++)
            for (int j = 0; j < resolution; j++)
                grid[i, j] = MathX.PerlinNoise(a + i / factor, b + j / factor);
        return grid;
    }
}
