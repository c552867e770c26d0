using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>What fills the view behind everything: a gradient dome or a textured one. Change it at any time.</summary>
public sealed class Sky : ISharedAsset
{
    public SkyMode Mode { get; set; } = SkyMode.Gradient;

    /// <summary>Straight up.</summary>
    public Color TopColor { get; set; } = new(0.36f, 0.56f, 0.84f);

    /// <summary>At the horizon; fog usually fades into this.</summary>
    public Color HorizonColor { get; set; } = new(0.96f, 0.84f, 0.66f);

    /// <summary>Straight down (below the ground, seldom seen).</summary>
    public Color BottomColor { get; set; } = new(0.5f, 0.46f, 0.38f);

    /// <summary>How sharply the gradient turns from the horizon colour to the top colour (1 is even).</summary>
    public float Falloff { get; set; } = 1.6f;

    /// <summary>The picture of a textured sky.</summary>
    public Texture2D? Texture { get; set; }

    public static Sky Gradient(Color top, Color horizon, Color bottom) =>
        new() { Mode = SkyMode.Gradient, TopColor = top, HorizonColor = horizon, BottomColor = bottom };

    public static Sky Textured(Texture2D texture) => new() { Mode = SkyMode.Textured, Texture = texture };

    /// <summary>The gradient's colour for a view direction's height y in [−1, 1].</summary>
    public Color GradientColor(float y)
    {
        y = Math.Clamp(y, -1f, 1f);
        return y >= 0f
            ? Color.Lerp(HorizonColor, TopColor, MathF.Pow(y, 1f / MathF.Max(Falloff, 0.01f)))
            : Color.Lerp(HorizonColor, BottomColor, MathF.Pow(-y, 0.5f));
    }
}
