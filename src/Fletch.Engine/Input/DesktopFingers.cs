using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// A second finger from a mouse and keyboard, for the two-finger gestures (pinch, twist, pan)
/// on a desktop that has no touch screen. A window's input source runs it on each frame after
/// writing the buttons, keys, pointer and wheel, and it rewrites fingers 0 and 1:
/// <list type="bullet">
/// <item>Pinning: while the left button drags finger 0, pressing Shift pins finger 0 where it
/// is for as long as Shift is held. The button then makes finger 1: let it go, press again
/// anywhere (began), drag (moved) and let go (ended). Dragging finger 1 around the pinned one
/// twists, towards or away from it pinches. Releasing Shift lifts the pinned finger; a finger 1
/// still held goes on until the button is let go. Shift pressed before the button pins nothing,
/// so holding it for something else and clicking is a plain touch.</item>
/// <item>The wheel, with no button held, pinches about the pointer: two fingers land
/// <see cref="WheelSpread"/> pixels apart, side by side, on the first notch; each notch away
/// from the player spreads them by <see cref="WheelStep"/> (zooming in), each notch towards
/// closes them by as much; they lift <see cref="WheelLiftSeconds"/> of real time after the last
/// notch, or at once when the left button goes down.</item>
/// </list>
/// The first notch lands the fingers and moves them on the next frame, because a gesture takes
/// its first frame of two fingers as where it starts from.
/// </summary>
public sealed class DesktopFingers
{
    public const float WheelSpread = 200f;
    public const float WheelStep = 1.1f;
    public const double WheelLiftSeconds = 0.3;
    const float SmallestSpread = 20f;
    const float LargestSpread = 4000f;

    enum Mode { Pointer, Pinned, Lifting, Wheel }

    Mode mode;
    Vector2 pin;
    bool secondWaitsForPress, secondDown;
    bool shiftWas, buttonWas;
    Vector2 wheelCentre;
    float spread;
    float heldNotches;
    double lastNotch;

    /// <summary>True while finger 0 is pinned by Shift.</summary>
    public bool IsPinned => mode == Mode.Pinned;

    /// <summary>True while the wheel holds two fingers down.</summary>
    public bool IsWheelPinching => mode == Mode.Wheel;

    /// <summary>Rewrites fingers 0 and 1 of <paramref name="frame"/> from its buttons, keys, pointer and wheel.</summary>
    public void Apply(InputFrame frame, double realTime)
    {
        bool shift = frame.IsKeyHeld(Key.LeftShift) || frame.IsKeyHeld(Key.RightShift);
        bool button = frame.IsButtonHeld(0);
        var pointer = frame.Pointer;
        float notches = float.IsFinite(frame.Scroll) ? frame.Scroll : 0f;

        switch (mode)
        {
            case Mode.Pointer:
                if (button && buttonWas && shift && !shiftWas)
                {
                    mode = Mode.Pinned;
                    pin = pointer;
                    secondWaitsForPress = true; // the button still down is finger 0's, not a new finger
                    secondDown = false;
                    frame.SetFinger(0, true, pin);
                    frame.SetFinger(1, false, pointer);
                }
                else if (!button && notches != 0f)
                {
                    mode = Mode.Wheel;
                    wheelCentre = pointer;
                    spread = WheelSpread;
                    heldNotches = notches;
                    lastNotch = realTime;
                    WriteWheelFingers(frame, true);
                }
                else
                {
                    frame.FingerZeroFollowsPointer();
                    frame.SetFinger(1, false, pointer);
                }
                break;

            case Mode.Pinned:
                if (!button) secondWaitsForPress = false;
                secondDown = button && !secondWaitsForPress;
                if (shift)
                {
                    frame.SetFinger(0, true, pin);
                    frame.SetFinger(1, secondDown, pointer);
                    break;
                }
                mode = Mode.Lifting;
                goto case Mode.Lifting;

            case Mode.Lifting:
                // The pinned finger is up; finger 0 stays off the pointer until the button is let
                // go, so the press that made finger 1 does not turn back into finger 0.
                secondDown &= button;
                frame.SetFinger(0, false, pin);
                frame.SetFinger(1, secondDown, pointer);
                if (!button) mode = Mode.Pointer;
                break;

            case Mode.Wheel:
                if (notches != 0f) lastNotch = realTime;
                if (button || realTime - lastNotch >= WheelLiftSeconds)
                {
                    WriteWheelFingers(frame, false);
                    mode = Mode.Pointer;
                    break;
                }
                float turn = heldNotches + notches;
                heldNotches = 0f;
                spread = Math.Clamp(spread * MathF.Pow(WheelStep, turn), SmallestSpread, LargestSpread);
                WriteWheelFingers(frame, true);
                break;
        }
        shiftWas = shift;
        buttonWas = button;
    }

    void WriteWheelFingers(InputFrame frame, bool down)
    {
        var half = new Vector2(spread * 0.5f, 0f);
        frame.SetFinger(0, down, wheelCentre + half);
        frame.SetFinger(1, down, wheelCentre - half);
    }
}
