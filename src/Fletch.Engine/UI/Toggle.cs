using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>. Setting <see cref="IsOn"/> (by click or
/// from code) fires <see cref="OnValueChanged"/> only when the value changes. The optional
/// <see cref="Checkmark"/> graphic is shown while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Cloned] bool isOn;

    public UIValueEvent<bool> OnValueChanged { get; } = new();

    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Fire(this, value);
        }
    }

    /// <summary>Sets the value and its checkmark without calling the callbacks.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Checkmark is not null) Checkmark.Enabled = value;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Checkmark is not null) Checkmark.Enabled = isOn;
    }

    public void OnPointerClick(PointerEvent pointer)
    {
        if (pointer.Button == 0 && IsInteractable) IsOn = !IsOn;
    }
}
