namespace Fletch.Engine.Rendering;

/// <summary>The world's light and air: ambient light, distance fog and the sky.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface from all round.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f);

    public bool Fog { get; set; } = true;

    /// <summary>The colour far things fade into; keep it near the sky's horizon colour.</summary>
    public Color FogColor { get; set; } = new(0.96f, 0.84f, 0.66f);

    /// <summary>Exponential-squared fog: the part of a surface's colour left at distance d is exp(−(density·d)²).</summary>
    public float FogDensity { get; set; } = 0.012f;

    /// <summary>The sky of cameras that clear to the sky; replace or change it at run time.</summary>
    public Sky Sky { get; set; } = new();

    /// <summary>The visible part of a colour at a distance, as the renderer's fog computes it.</summary>
    public float FogVisibility(float distance)
    {
        if (!Fog) return 1f;
        float f = FogDensity * distance;
        return MathF.Exp(-f * f);
    }
}
