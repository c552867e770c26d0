using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.UI;

namespace Fletch.Game.Frontend;

/// <summary>
/// Works the panels on screen with a gamepad: the left stick or the d-pad moves the focus from
/// control to control (top to bottom, then left to right, over the controls that are shown and
/// take input), left and right move a focused slider by a twentieth of its range, A presses the
/// focused button or flips the focused toggle, and B presses the Back button on screen. The
/// focused control is drawn highlighted. The pointer is untouched, and a mouse works beside it.
/// </summary>
public sealed class GamepadMenu : Behaviour
{
    /// <summary>How far the stick must lean for one step of the focus.</summary>
    public const float StickStep = 0.5f;

    Selectable? focused;
    Vector2 lastStick;
    readonly List<Selectable> candidates = [];

    /// <summary>The control the gamepad has chosen, if any.</summary>
    public Selectable? Focused => focused is { IsShownAndUsable: true } ? focused : null;

    protected override void OnFrame()
    {
        var input = Input;
        if (!input.GamepadConnected) return;
        var stick = input.LeftStick;
        int vertical = StepOf(stick.Y, lastStick.Y) + (input.GetGamepadButtonDown(GamepadButton.DPadUp) ? 1 : 0)
            - (input.GetGamepadButtonDown(GamepadButton.DPadDown) ? 1 : 0);
        int horizontal = StepOf(stick.X, lastStick.X) + (input.GetGamepadButtonDown(GamepadButton.DPadRight) ? 1 : 0)
            - (input.GetGamepadButtonDown(GamepadButton.DPadLeft) ? 1 : 0);
        lastStick = stick;

        if (vertical != 0) Move(-vertical);
        if (horizontal != 0)
        {
            if (Focused is Slider slider) slider.Value += horizontal * (slider.Max - slider.Min) / 20f;
            else Move(horizontal);
        }
        if (input.GetGamepadButtonDown(GamepadButton.A)) Activate();
        if (input.GetGamepadButtonDown(GamepadButton.B)) PressBack();
    }

    // +1 when the stick crosses the step outwards upwards/rightwards, −1 the other way.
    static int StepOf(float now, float before) =>
        now >= StickStep && before < StickStep ? 1 : now <= -StickStep && before > -StickStep ? -1 : 0;

    /// <summary>Moves the focus <paramref name="steps"/> controls on (negative: back), in reading order.</summary>
    public void Move(int steps)
    {
        Collect();
        if (candidates.Count == 0) return;
        int at = focused is null ? -1 : candidates.IndexOf(focused);
        int next = at < 0 ? (steps > 0 ? 0 : candidates.Count - 1) : ((at + steps) % candidates.Count + candidates.Count) % candidates.Count;
        SetFocus(candidates[next]);
    }

    void Activate()
    {
        switch (Focused)
        {
            case Button button: button.Press(); break;
            case Toggle toggle: toggle.IsOn = !toggle.IsOn; break;
            case null: Move(1); break;
        }
    }

    void PressBack()
    {
        Collect();
        foreach (var c in candidates)
            if (c is Button button && c.Name == "BackButton")
            {
                button.Press();
                return;
            }
    }

    void SetFocus(Selectable? next)
    {
        if (focused == next) return;
        if (focused is { IsDestroyed: false }) focused.HasFocus = false;
        focused = next;
        if (next is not null) next.HasFocus = true;
    }

    // Only on a press of the pad, never per frame: the list is rebuilt from what shows now.
    void Collect()
    {
        candidates.Clear();
        foreach (var s in RequireWorld().FindObjectsOfType<Selectable>())
            if (s.IsShownAndUsable && s.SceneObject.GetComponent<UIRect>() is { } r && r.ScreenSize.X > 0f) candidates.Add(s);
        candidates.Sort(static (a, b) =>
        {
            var pa = Centre(a);
            var pb = Centre(b);
            // Rows a few pixels apart count as one row, read left to right.
            if (MathF.Abs(pa.Y - pb.Y) > 8f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        if (focused is not null && !candidates.Contains(focused)) SetFocus(null);
    }

    static Vector2 Centre(Selectable s)
    {
        var r = s.SceneObject.GetComponent<UIRect>()!;
        return r.ScreenPosition + r.ScreenSize * 0.5f;
    }
}
