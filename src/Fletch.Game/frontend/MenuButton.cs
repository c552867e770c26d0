using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Game.Frontend;

/// <summary>
/// Makes a text button's caption follow the button's colour states, so a text-only button
/// reacts to the pointer like an image button: the caption shows its start colour × the state
/// colour × the colour multiplier. A button that is not interactable always shows the disabled
/// colour. The flag read is the button's effective one (its own and its fade groups'), so the
/// caption agrees with the tint the button lays on its own graphic.
/// </summary>
public sealed class MenuButton : Behaviour, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public PlainTextLabel? txt;
    public Color baseColor;
    public Button? btn;
    public bool interactableDelay;

    protected override void OnStart()
    {
        txt = GetComponentInChildren<PlainTextLabel>();
        if (txt is not null) baseColor = txt.Color;
        btn = GetComponent<Button>();
        if (btn is not null) interactableDelay = btn.IsInteractable;
    }

    protected override void OnFrame()
    {
        if (btn is null || btn.IsInteractable == interactableDelay) return;
        Recolor(btn.Colors.Normal);
    }

    protected override void OnLateFrame()
    {
        if (btn is not null) interactableDelay = btn.IsInteractable;
    }

    public void OnPointerEnter(PointerEvent pointer) => Recolor(btn?.Colors.Highlighted);

    public void OnPointerDown(PointerEvent pointer) => Recolor(btn?.Colors.Pressed);

    public void OnPointerUp(PointerEvent pointer) => Recolor(btn?.Colors.Highlighted);

    public void OnPointerExit(PointerEvent pointer) => Recolor(btn?.Colors.Normal);

    void Recolor(Color? state)
    {
        if (txt is null || btn is null || state is not { } s) return;
        var colors = btn.Colors;
        if (!btn.IsInteractable) s = colors.Disabled;
        txt.Color = baseColor * s * colors.ColorMultiplier;
    }
}
