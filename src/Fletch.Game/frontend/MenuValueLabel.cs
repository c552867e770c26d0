using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Game.Frontend;

/// <summary>Shows a slider's value beside it, two decimals, updated when the value changes.</summary>
public sealed class MenuValueLabel : Behaviour
{
    public Slider? slider;
    public TextLabel? label;

    protected override void OnStart()
    {
        if (slider is not null) Show(slider.Value);
    }

    /// <summary>Bound to the slider's value-changed callback.</summary>
    public void Show(float value)
    {
        if (label is not null) label.Text = value.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
