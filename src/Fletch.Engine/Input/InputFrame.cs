using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// The raw state an input source reports once per frame: what is held now, where the pointer
/// and any extra fingers are, and what the screen is. <see cref="InputState"/> derives presses,
/// releases, touches and axes from it. Positions are pixels from the bottom-left corner.
/// </summary>
public sealed class InputFrame
{
    /// <summary>
    /// Fingers a frame can carry. Finger 0 is the pointer with the left button, unless a source
    /// takes it off the pointer (<see cref="SetFinger"/> with finger 0) to pin it or to make a
    /// two-finger gesture; fingers 1 and up come from scripts and the desktop's second finger.
    /// </summary>
    public const int MaxFingers = 5;

    internal readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    internal readonly bool[] buttons = new bool[3];
    internal readonly bool[] fingerDown = new bool[MaxFingers];
    internal readonly Vector2[] fingerPosition = new Vector2[MaxFingers];
    internal readonly bool[] padButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    bool fingerZeroOffPointer;

    /// <summary>Whether the window has the keyboard focus (a source without windows always has it).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Whether a gamepad is connected; its readings are zero otherwise.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The gamepad's left stick, each axis −1..1, right and up positive.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>The gamepad's right stick, each axis −1..1, right and up positive.</summary>
    public Vector2 RightStick { get; set; }

    /// <summary>The gamepad's right trigger, 0 (released) to 1 (pulled fully).</summary>
    public float RightTrigger { get; set; }

    public void SetGamepadButton(GamepadButton button, bool held) => padButtons[(int)button] = held;

    public bool IsGamepadButtonHeld(GamepadButton button) => padButtons[(int)button];

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Wheel movement this frame, in notches (positive away from the player).</summary>
    public float Scroll { get; set; }

    /// <summary>Pointer motion reported by a locked cursor, in pixels; null to derive it from positions.</summary>
    public Vector2? PointerDelta { get; set; }

    /// <summary>Device acceleration in g; null when the device has none, and the keys then simulate a tilt.</summary>
    public Vector3? Acceleration { get; set; }

    /// <summary>Screen size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Dots per inch as the platform reports them; 0 when it reports none.</summary>
    public float Dpi { get; set; } = 96f;

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    public bool IsKeyHeld(Key key) => keys[(int)key];

    /// <summary>Sets a pointer button: 0 left, 1 right, 2 middle. The left button makes the pointer finger 0.</summary>
    public void SetButton(int button, bool held) => buttons[button] = held;

    public bool IsButtonHeld(int button) => buttons[button];

    /// <summary>
    /// Puts a finger on the screen or lifts it. Finger 0 set this way leaves the pointer: it stays
    /// where it is put, whatever the pointer and the left button do, until <see cref="FingerZeroFollowsPointer"/>.
    /// </summary>
    public void SetFinger(int finger, bool down, Vector2 position)
    {
        if (finger < 0 || finger >= MaxFingers) throw new ArgumentOutOfRangeException(nameof(finger));
        if (finger == 0) fingerZeroOffPointer = true;
        fingerDown[finger] = down;
        fingerPosition[finger] = position;
    }

    /// <summary>Puts finger 0 back on the pointer: the left button holds it down where the pointer is.</summary>
    public void FingerZeroFollowsPointer() => fingerZeroOffPointer = false;

    /// <summary>Whether finger 0 is the pointer with the left button (true unless a source set it apart).</summary>
    public bool IsFingerZeroOnPointer => !fingerZeroOffPointer;

    public bool IsFingerDown(int finger) => finger == 0 && !fingerZeroOffPointer ? buttons[0] : fingerDown[finger];

    public Vector2 FingerPosition(int finger) => finger == 0 && !fingerZeroOffPointer ? Pointer : fingerPosition[finger];

    /// <summary>Lets go of every key, button and finger and clears the wheel.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(buttons);
        Array.Clear(fingerDown);
        Array.Clear(padButtons);
        fingerZeroOffPointer = false;
        Scroll = 0f;
        LeftStick = RightStick = Vector2.Zero;
        RightTrigger = 0f;
    }

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(buttons, other.buttons, buttons.Length);
        Array.Copy(fingerDown, other.fingerDown, fingerDown.Length);
        Array.Copy(fingerPosition, other.fingerPosition, fingerPosition.Length);
        Array.Copy(padButtons, other.padButtons, padButtons.Length);
        other.Focused = Focused;
        other.GamepadConnected = GamepadConnected;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.RightTrigger = RightTrigger;
        other.fingerZeroOffPointer = fingerZeroOffPointer;
        other.Pointer = Pointer;
        other.Scroll = Scroll;
        other.PointerDelta = PointerDelta;
        other.Acceleration = Acceleration;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.Dpi = Dpi;
    }
}
