using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// The colours of a control's states and a multiplier applied to all four channels of each.
/// A control tints its target graphic with <c>ColorFor(state) × ColorMultiplier</c>.
/// </summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float ColorMultiplier = 1f)
{
    /// <summary>White, a slight grey on hover, a darker grey when pressed, half-transparent grey when disabled.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };

    /// <summary>The tint for a state: its colour times the multiplier.</summary>
    public Color TintFor(SelectionState state) => ColorFor(state) * ColorMultiplier;
}
