namespace Fletch.Game.Content;

/// <summary>Shapes of ground shared by the game's scenes.</summary>
public static class Scenery
{
    /// <summary>
    /// A heightmap in [0, 1], row index along z: flat where the range is (a band of half-width
    /// <paramref name="flatHalfWidth"/> across and the first <paramref name="flatDepth"/> of the depth), rising into soft,
    /// rippled hills towards the sides and the far edge.
    /// </summary>
    public static float[,] Hills(int resolution, float flatHalfWidth = 0.25f, float sideRise = 1.4f, float flatDepth = 0.45f,
        float farRise = 1.6f, float rippleAcross = 0.9f, float rippleAlong = 0.7f)
    {
        var grid = new float[resolution, resolution];
        for (int row = 0; row < resolution; row++)
        {
            for (int col = 0; col < resolution; col++)
            {
                float x = (float)col / (resolution - 1) * 2f - 1f, z = (float)row / (resolution - 1);
                float edge = MathF.Max(MathF.Abs(x) - flatHalfWidth, 0f) * sideRise + MathF.Max(z - flatDepth, 0f) * farRise;
                float ripple = 0.5f + 0.5f * MathF.Sin(col * rippleAcross) * MathF.Cos(row * rippleAlong);
                grid[row, col] = Math.Clamp(edge * edge * (0.6f + 0.4f * ripple), 0f, 1f);
            }
        }
        return grid;
    }
}
