using Fletch.Engine.Diagnostics;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Presentation;

/// <summary>
/// The full-screen colour grade: copies the camera's picture to "_TempCopy" and draws it back
/// through the grading material, which looks each colour up in the strip converted to a 256 × 256
/// atlas (<c>lutDimension</c> 2) or a 16³ volume (3) and blends by "_LutAmount". The strip is
/// converted on the first frame and again only when the strip or the layout changes.
/// Without a usable strip or material the pass records nothing and the picture stays ungraded.
/// </summary>
public sealed class MobileLutPass : RenderPass
{
    public const string LutTex2DProperty = "_LutTex2D";
    public const string LutTex3DProperty = "_LutTex3D";
    public const string LutAmountProperty = "_LutAmount";
    public const string TempCopyName = "_TempCopy";

    /// <summary>The strip: 16 slices of 16 × 16 side by side.</summary>
    public const int StripWidth = 256, StripHeight = 16;

    public Material? material;
    public float lutAmount;
    public int lutDimension;
    public int isLinear;
    public string tag;
    public Texture2D? current;
    public Texture2D? previous;
    public int previousLutDimension;
    public Texture2D? converted2D;
    public VolumeTexture? converted3D;
    public RenderTargetId source = RenderTargetId.CameraTarget;
    public string tempCopy = TempCopyName;

    readonly Log? log;
    RenderTargetId tempCopyId;
    bool warned;

    public MobileLutPass(RenderInjectionPoint injectionPoint, Material? material, Texture2D? texture, float lutAmount, int lutDimension,
        string tag, ColorSpace colorSpace = ColorSpace.Gamma, Log? log = null) : base(tag)
    {
        this.log = log;
        InjectionPoint = injectionPoint;
        this.material = material;
        this.tag = tag;
        current = texture;
        // NaN counts as none: an amount that is not a number must not blank the picture.
        this.lutAmount = float.IsNaN(lutAmount) ? 0f : Math.Clamp(lutAmount, 0f, 1f);
        if (lutDimension is not (2 or 3))
        {
            log?.Warning($"{tag}: lutDimension {lutDimension} is neither 2 (atlas) nor 3 (volume); using the atlas");
            lutDimension = 2;
        }
        this.lutDimension = lutDimension;
        isLinear = colorSpace == ColorSpace.Linear ? 1 : 0;
    }

    /// <summary>
    /// True when drawing through the pass would leave the picture as it is: an amount of 0, or the
    /// neutral strip (which maps every colour to itself, so any blend of it does too). The feature
    /// then queues nothing and the camera draws straight to the screen, saving its own target and
    /// the two copies.
    /// </summary>
    public bool LeavesPictureUnchanged => lutAmount <= 0f || IsNeutral(current);

    Texture2D? checkedStrip;
    bool checkedNeutral;

    bool IsNeutral(Texture2D? strip)
    {
        if (strip is null || strip.IsDestroyed || strip.Width != StripWidth || strip.Height != StripHeight) return false;
        if (ReferenceEquals(strip, checkedStrip)) return checkedNeutral;
        checkedStrip = strip;
        checkedNeutral = true;
        var pixels = strip.Pixels;
        const float Tolerance = 0.5f / 255f;
        for (int b = 0; b < 16 && checkedNeutral; b++)
            for (int g = 0; g < 16 && checkedNeutral; g++)
                for (int r = 0; r < 16; r++)
                {
                    var c = pixels[(15 - g) * StripWidth + r + 16 * b];
                    if (MathF.Abs(c.R - r / 15f) > Tolerance || MathF.Abs(c.G - g / 15f) > Tolerance || MathF.Abs(c.B - b / 15f) > Tolerance)
                    {
                        checkedNeutral = false;
                        break;
                    }
                }
        return checkedNeutral;
    }

    /// <summary>How many conversions this pass has made.</summary>
    public int Conversions { get; private set; }

    /// <summary>The grading shader pass: atlas gamma 0, atlas linear 1, volume gamma 2, volume linear 3.</summary>
    public int ShaderPass => isLinear + 2 * lutDimension - 4;

    public void Setup(RenderTargetId source) => this.source = source;

    public override void Record(RenderCommandList commands) => Execute(commands);

    public void Execute(RenderCommandList commands)
    {
        if (!Usable()) return;
        isConverted();
        tempCopyId = commands.GetTemporaryTarget(tempCopy, filter: FilterMode.Bilinear);
        commands.Blit(source, tempCopyId);
        material!.SetFloat(LutAmountProperty, lutAmount);
        if (lutDimension == 2) material.SetTexture(LutTex2DProperty, converted2D!);
        else material.SetTexture(LutTex3DProperty, converted3D!);
        commands.Blit(tempCopyId, source, material, ShaderPass);
        FrameCleanup(commands);
    }

    public void FrameCleanup(RenderCommandList cmd) => cmd.ReleaseTemporaryTarget(tempCopyId);

    /// <summary>Converts the strip when it or the layout changed since the last conversion; the first call always converts.</summary>
    public void isConverted()
    {
        if (lutDimension == previousLutDimension && ReferenceEquals(current, previous)) return;
        Convert(current!);
        previousLutDimension = lutDimension;
        previous = current;
    }

    public void Convert(Texture2D source)
    {
        if (lutDimension == 2) Convert2D(source);
        else Convert3D(source);
        Conversions++;
    }

    /// <summary>
    /// The 256 × 256 atlas: tile (column c, row t) holds fine blue level 16t + c, the blend of
    /// slices t and min(t + 1, 15) by c / 16; inside a tile x is red and y (from the bottom) green.
    /// </summary>
    public void Convert2D(Texture2D source)
    {
        var strip = source.Pixels;
        var colors = new Color[256 * 256];
        for (int t = 0; t < 16; t++)
        {
            int s0 = t, s1 = Math.Min(t + 1, 15);
            for (int c = 0; c < 16; c++)
            {
                float w = c / 16f;
                for (int g = 0; g < 16; g++)
                {
                    int row = (15 - g) * StripWidth, y = g + 16 * t;
                    for (int r = 0; r < 16; r++)
                        colors[r + 16 * c + 256 * y] = Color.Lerp(strip[row + r + 16 * s0], strip[row + r + 16 * s1], w);
                }
            }
        }
        converted2D?.Destroy();
        converted2D = new Texture2D(256, 256) { Name = $"{tag} atlas", Smooth = true };
        converted2D.SetPixels(colors);
        converted2D.Apply();
    }

    /// <summary>The 16³ volume: texel (r, g, b) is the strip's colour for those levels.</summary>
    public void Convert3D(Texture2D source)
    {
        var strip = source.Pixels;
        converted3D?.Destroy();
        converted3D = new VolumeTexture(16, 16, 16) { Name = $"{tag} volume", Smooth = true };
        var volume = converted3D.Pixels;
        for (int b = 0; b < 16; b++)
            for (int g = 0; g < 16; g++)
                for (int r = 0; r < 16; r++)
                    volume[r + 16 * g + 256 * b] = strip[(15 - g) * StripWidth + r + 16 * b];
        converted3D.Apply();
    }

    /// <summary>Frees the converted textures; the feature calls it when it replaces this pass.</summary>
    public void Release()
    {
        converted2D?.Destroy();
        converted3D?.Destroy();
        converted2D = null;
        converted3D = null;
        previous = null;
        previousLutDimension = 0;
    }

    // A missing, destroyed or wrongly sized strip, or no material, leaves the picture ungraded with one warning.
    bool Usable()
    {
        string? problem = material is null ? "no grading material"
            : current is null ? "no LUT strip"
            : current.IsDestroyed ? $"the LUT strip {current.Name} is destroyed"
            : current.Width != StripWidth || current.Height != StripHeight ? $"the LUT strip {current.Name} is {current.Width}×{current.Height}, not {StripWidth}×{StripHeight}"
            : null;
        if (problem is null) return true;
        if (!warned) log?.Warning($"{tag}: {problem}; drawing the picture ungraded");
        warned = true;
        return false;
    }
}
