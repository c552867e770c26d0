namespace Fletch.Engine.Rendering;

/// <summary>How the renderer treats colours: as stored (gamma) or converted to linear light for shading.</summary>
public enum ColorSpace
{
    Gamma,
    Linear,
}
