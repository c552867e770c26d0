namespace Fletch.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light from far away (the sun), along the light's forward axis.</summary>
    Directional,
}
