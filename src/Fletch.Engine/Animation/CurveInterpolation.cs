namespace Fletch.Engine.Animation;

/// <summary>How a curve passes between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight blend.</summary>
    Linear,
    /// <summary>Eases out of each key and into the next (flat at every key), so motion settles on keys.</summary>
    Smooth,
}
