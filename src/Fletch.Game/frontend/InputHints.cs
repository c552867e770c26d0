using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.UI;

namespace Fletch.Game.Frontend;

/// <summary>
/// A hint text that follows the device in use: <see cref="mouseText"/> until the keyboard or a
/// gamepad is used, then theirs, and back with the mouse. The label is rewritten only when the
/// device changes. An empty text for a device keeps the mouse's.
/// </summary>
public sealed class InputHints : Behaviour
{
    public TextLabel? label;
    public string mouseText = "";
    public string keyboardText = "";
    public string gamepadText = "";

    InputDevice? shown;

    /// <summary>The device whose text shows.</summary>
    public InputDevice? Shown => shown;

    protected override void OnStart() => Show(Input.LastDevice);

    protected override void OnFrame()
    {
        var device = Input.LastDevice;
        if (device != shown) Show(device);
    }

    void Show(InputDevice device)
    {
        shown = device;
        if (label is null) return;
        string text = device switch
        {
            InputDevice.Gamepad when gamepadText.Length > 0 => gamepadText,
            InputDevice.Keyboard when keyboardText.Length > 0 => keyboardText,
            _ => mouseText,
        };
        if (label.Text != text) label.Text = text;
    }
}
