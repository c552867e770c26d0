namespace Fletch.Engine.UI;

/// <summary>
/// The plain kind of text label: one colour, no shadow or outline, black by default. Content
/// uses it where code looks for "the first plain text label" of an object (a text-only
/// button's caption, a floating world label); the game's other labels are <see cref="TextLabel"/>.
/// </summary>
public sealed class PlainTextLabel : TextElement
{
    public PlainTextLabel() => Color = Rendering.Color.Black;
}
