using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// Base of the controls (button, toggle, slider): follows the pointer to a visual state and
/// tints its target graphic with that state's colour from <see cref="Colors"/>. A control is
/// interactable when its own flag is on and no fade group above it turns interaction off; a
/// non-interactable control still catches the pointer (it stays in front of what lies behind)
/// but does nothing and shows its disabled colour.
/// </summary>
public abstract class Selectable : UIElement, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    bool pointerInside, pointerDown;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the state colour; when unset, the first graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Own flag and every fade group above agree.</summary>
    public bool IsInteractable => Interactable && GroupsAllowInteraction;

    public bool IsPointerInside => pointerInside;

    public bool IsPointerDown => pointerDown;

    /// <summary>Chosen by a gamepad or the keys rather than the pointer: drawn highlighted like a hovered control.</summary>
    public bool HasFocus
    {
        get => focused;
        set
        {
            if (focused == value) return;
            focused = value;
            RefreshTint();
        }
    }

    bool focused;

    /// <summary>
    /// Whether the player can see and use the control now: active, interactable, and under no
    /// fade group that is faded out or lets input through (a hidden panel).
    /// </summary>
    public bool IsShownAndUsable
    {
        get
        {
            if (!IsActiveAndEnabled || !IsInteractable) return false;
            for (var t = SceneObject.Transform; t is not null; t = t.Parent)
            {
                var components = t.SceneObject.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is FadeGroup { Enabled: true } g && !g.IsDestroyed && (g.Alpha <= 0f || !g.BlocksInput)) return false;
            }
            return true;
        }
    }

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside || focused ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void OnEnable()
    {
        World?.UI.Register(this);
        RefreshTint();
    }

    protected override void OnDisable()
    {
        World?.UI.Unregister(this);
        pointerInside = pointerDown = focused = false;
        RefreshTint();
    }

    /// <summary>Applies the current state's tint to the target graphic.</summary>
    internal void RefreshTint()
    {
        var graphic = TargetGraphic ?? GetComponent<Graphic>();
        if (graphic is not null) graphic.stateTint = Colors.TintFor(State);
    }

    public virtual void OnPointerEnter(PointerEvent pointer)
    {
        pointerInside = true;
        RefreshTint();
    }

    public virtual void OnPointerExit(PointerEvent pointer)
    {
        pointerInside = false;
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        if (pointer.Button != 0) return;
        pointerDown = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        if (pointer.Button != 0) return;
        pointerDown = false;
        RefreshTint();
    }
}
