namespace Fletch.Engine.UI;

/// <summary>The visual state of a control, which picks its colour from its colour block.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
