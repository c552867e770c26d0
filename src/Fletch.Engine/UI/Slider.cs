using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// A horizontal value control over its own rectangle, left = <see cref="Min"/>, right =
/// <see cref="Max"/>. A press sets the value under the pointer and dragging follows it.
/// Every way of setting the value clamps it to the range (and rounds it half away from zero
/// with <see cref="WholeNumbers"/>) and fires <see cref="OnValueChanged"/> only when the stored
/// value changes, so a callback may set the slider it listens to: setting it to what it already
/// holds does nothing. <see cref="FillRect"/> and <see cref="HandleRect"/>, when set, are moved
/// to show the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    [Cloned] float min;
    [Cloned] float max = 1f;
    [Cloned] float value;
    [Cloned] bool wholeNumbers;

    public UIValueEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left edge to the value (its anchors are set).</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>Placed at the value along the width (its anchors are set).</summary>
    public UIRect? HandleRect { get; set; }

    public float Min
    {
        get => min;
        set
        {
            min = value;
            Value = this.value;
        }
    }

    public float Max
    {
        get => max;
        set
        {
            max = value;
            Value = this.value;
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : (value - min) / (max - min);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    void Set(float input, bool notify)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        float next = Math.Clamp(input, lo, hi);
        if (wholeNumbers) next = MathF.Round(next, MidpointRounding.AwayFromZero);
        if (next == value) return;
        value = next;
        UpdateVisuals();
        if (notify) OnValueChanged.Fire(this, next);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        if (pointer.Button == 0 && IsInteractable) SetFromPointer(pointer.Position);
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (pointer.Button == 0 && IsInteractable) SetFromPointer(pointer.Position);
    }

    void SetFromPointer(Vector2 position)
    {
        if (screenRect.Width <= 0f) return;
        NormalizedValue = (position.X - screenRect.X) / screenRect.Width;
    }

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(t, 1f);
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, 0f);
            HandleRect.AnchorMax = new Vector2(t, 1f);
        }
    }
}
