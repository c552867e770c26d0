using Fletch.Engine.Rendering;

namespace Fletch.Game.Presentation;

/// <summary>What the colour grade is built from: when it runs, the grading material, the layout, the blend and the strip.</summary>
public sealed class MobileLutSettings
{
    /// <summary>When the pass runs in a camera's drawing.</summary>
    public RenderInjectionPoint Event = RenderInjectionPoint.AfterTransparent;

    /// <summary>The grading material (see <see cref="GradingShader"/>).</summary>
    public Material? blitMaterial;

    /// <summary>2: the 256 × 256 atlas; 3: the 16 × 16 × 16 volume. Anything else falls back to the atlas.</summary>
    public int lutDimension = 2;

    /// <summary>Graded over ungraded colour, 0 to 1 (clamped).</summary>
    public float LutAmount = 1f;

    /// <summary>The 256 × 16 strip of 16 slices.</summary>
    public Texture2D? SourceLut;
}
