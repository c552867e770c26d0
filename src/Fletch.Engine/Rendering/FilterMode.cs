namespace Fletch.Engine.Rendering;

/// <summary>How a picture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>The nearest pixel: hard steps, exact values.</summary>
    Point,

    /// <summary>A blend of the four nearest pixels (eight for a volume).</summary>
    Bilinear,
}
