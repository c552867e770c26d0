using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Engine.Gui;

/// <summary>The default styles of the immediate-mode GUI, in the game's look: white text on dark translucent panels.</summary>
public sealed class GuiSkin
{
    /// <summary>Text size used by styles that leave theirs at 0.</summary>
    public int FontSize { get; set; } = 14;

    public GuiStyle Label { get; set; } = new() { WordWrap = true };

    public GuiStyle Box { get; set; } = new()
    {
        Alignment = TextAnchor.UpperCenter,
        WordWrap = true,
        Background = new Color(0f, 0f, 0f, 0.6f),
        CornerRadius = 4f,
        Padding = 4f,
    };

    public GuiStyle Window { get; set; } = new()
    {
        Alignment = TextAnchor.UpperCenter,
        Background = new Color(0.08f, 0.08f, 0.1f, 0.8f),
        CornerRadius = 6f,
        Padding = 4f,
    };
}
