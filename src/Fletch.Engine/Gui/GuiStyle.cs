using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Engine.Gui;

/// <summary>
/// How a GUI element draws: text size, colour and alignment, and a background for boxes and
/// windows. Copy a skin's style with <c>new GuiStyle(skin.Label)</c> before changing it; the
/// copy is independent of the skin.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle()
    {
    }

    public GuiStyle(GuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        Alignment = other.Alignment;
        WordWrap = other.WordWrap;
        Background = other.Background;
        CornerRadius = other.CornerRadius;
        Padding = other.Padding;
    }

    /// <summary>Pixel height of the text; 0 uses the skin's <see cref="GuiSkin.FontSize"/>.</summary>
    public int FontSize { get; set; }

    public Color TextColor { get; set; } = Color.White;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool WordWrap { get; set; }

    /// <summary>Fill behind the content; clear draws none.</summary>
    public Color Background { get; set; } = Color.Clear;

    public float CornerRadius { get; set; }

    /// <summary>Space between the rectangle's edge and its text, in pixels.</summary>
    public float Padding { get; set; }
}
