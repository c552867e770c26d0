namespace Fletch.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when a press begins and ends over it while it is
/// interactable. Content binds the click to an operation of a component by name.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent pointer)
    {
        if (pointer.Button == 0) Press();
    }

    /// <summary>Clicks the button from code (the autoplay bot, keyboard shortcuts); nothing when not interactable.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable) OnClick.Fire(this);
    }
}
