using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// One snapshot of input per frame, taken before any hook runs; positions are pixels from the
/// bottom-left corner.
///
/// Touches: the left pointer button makes the pointer finger 0 (began, moved or stationary,
/// ended); scripts and the desktop's second finger (<see cref="DesktopFingers"/>) add fingers
/// 1 and up, and may hold finger 0 apart from the pointer. A touch that began has no movement yet.
///
/// Axes (<see cref="GetAxis"/> smoothed, <see cref="GetAxisRaw"/> raw):
/// <list type="bullet">
/// <item>"Horizontal": D or right arrow +1, A or left arrow −1; "Vertical": W or up arrow +1,
/// S or down arrow −1. Raw is −1, 0 or 1; smoothed moves towards raw at 3 units a second, snaps
/// to 0 when the direction reverses and falls back to 0 at 3 units a second.</item>
/// <item>"Mouse X", "Mouse Y": pointer motion this frame × 0.1 per pixel (right and up are
/// positive); smoothed and raw are the same.</item>
/// <item>"Mouse ScrollWheel": wheel notches this frame × 0.1.</item>
/// <item>Buttons, also readable as axes of 0 or 1: "Fire1" (left button or left Ctrl), "Fire2"
/// (right button or left Alt), "Fire3" (middle button or left Shift), "Jump" (Space).</item>
/// </list>
/// An axis or button name not listed here throws, so a misspelt name shows up at once.
///
/// Accelerometer: a source without one leaves <see cref="InputFrame.Acceleration"/> null, and
/// the keys simulate a device lying face up, (0, 0, −1) at rest: J and L roll it left and right
/// (y goes to +sin and −sin of the roll), I and K tip it forward and back (x goes to +sin and
/// −sin of the pitch), by up to 45 degrees, moving at 90 degrees a second and levelling out
/// at the same pace when released.
/// </summary>
public sealed class InputState
{
    const float AxisSensitivity = 3f;
    const float AxisGravity = 3f;
    const float PointerAxisScale = 0.1f;
    const float MaxTiltDegrees = 45f;
    const float TiltDegreesPerSecond = 90f;

    /// <summary>The density assumed when the platform reports none, in dots per inch.</summary>
    public const float DefaultDpi = 160f;

    readonly InputFrame current = new();
    readonly InputFrame previous = new();
    readonly Touch[] touches = new Touch[InputFrame.MaxFingers];
    int touchCount;
    float horizontal, vertical;
    float rollDegrees, pitchDegrees;
    Vector2 pointerDelta;
    bool pointerLocked;
    Vector3 acceleration = new(0f, 0f, -1f);
    InputDevice lastDevice = InputDevice.Mouse;
    bool hasPrevious;

    /// <summary>Where input comes from; null means nothing is pressed.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>
    /// Asks the window to lock the cursor; the window host reads it before the next snapshot. While
    /// a snapshot is taken locked, <see cref="PointerPosition"/> (and so finger 0 and the UI's
    /// pointer) reads the centre of the screen, and "Mouse X"/"Mouse Y" carry the raw motion.
    /// </summary>
    public bool CursorLocked { get; set; }

    /// <summary>Whether this frame's snapshot was taken with the cursor locked.</summary>
    public bool PointerLocked => pointerLocked;

    /// <summary>Asks the window to show the cursor; a locked cursor is hidden whatever this says.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>The pointer in pixels from the bottom-left; the centre of the screen while the cursor is locked.</summary>
    public Vector2 PointerPosition => pointerLocked ? ScreenCentre : current.Pointer;

    Vector2 ScreenCentre => new(current.ScreenWidth * 0.5f, current.ScreenHeight * 0.5f);

    /// <summary>Pointer motion this frame in pixels (right and up positive).</summary>
    public Vector2 PointerDelta => pointerDelta;

    /// <summary>Wheel notches this frame.</summary>
    public float ScrollDelta => current.Scroll;

    /// <summary>Device acceleration in g: the device's own reading, or the simulated tilt.</summary>
    public Vector3 Acceleration => acceleration;

    public int ScreenWidth => current.ScreenWidth;

    public int ScreenHeight => current.ScreenHeight;

    /// <summary>Dots per inch as the platform reports them; 0 when it reports none.</summary>
    public float Dpi => current.Dpi;

    /// <summary><see cref="Dpi"/>, or <see cref="DefaultDpi"/> when the platform reports none.</summary>
    public float DpiOrDefault => current.Dpi > 0f && float.IsFinite(current.Dpi) ? current.Dpi : DefaultDpi;

    public int TouchCount => touchCount;

    /// <summary>The touch at an index of this frame's touches, ordered by finger.</summary>
    public Touch GetTouch(int index) =>
        (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKey(Key key) => current.IsKeyHeld(key);

    public bool GetKeyDown(Key key) => current.IsKeyHeld(key) && !previous.IsKeyHeld(key);

    public bool GetKeyUp(Key key) => !current.IsKeyHeld(key) && previous.IsKeyHeld(key);

    /// <summary>A pointer button held: 0 left, 1 right, 2 middle.</summary>
    public bool GetPointerButton(int button) => current.IsButtonHeld(button);

    public bool GetPointerButtonDown(int button) => current.IsButtonHeld(button) && !previous.IsButtonHeld(button);

    public bool GetPointerButtonUp(int button) => !current.IsButtonHeld(button) && previous.IsButtonHeld(button);

    /// <summary>Whether the window has the focus this frame.</summary>
    public bool HasFocus => current.Focused;

    /// <summary>True on the frame the window lost the focus.</summary>
    public bool FocusLost => !current.Focused && previous.Focused;

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected => current.GamepadConnected;

    /// <summary>The left stick, with a dead zone: readings under <see cref="StickDeadZone"/> are zero.</summary>
    public Vector2 LeftStick => DeadZone(current.LeftStick);

    /// <summary>The right stick, with the same dead zone.</summary>
    public Vector2 RightStick => DeadZone(current.RightStick);

    /// <summary>The right trigger, 0..1.</summary>
    public float RightTrigger => current.RightTrigger;

    /// <summary>The right trigger counts as held past half its travel (released under it).</summary>
    public bool RightTriggerHeld => current.RightTrigger >= TriggerThreshold;

    public bool RightTriggerDown => current.RightTrigger >= TriggerThreshold && previous.RightTrigger < TriggerThreshold;

    public bool RightTriggerUp => current.RightTrigger < TriggerThreshold && previous.RightTrigger >= TriggerThreshold;

    public bool GetGamepadButton(GamepadButton button) => current.IsGamepadButtonHeld(button);

    public bool GetGamepadButtonDown(GamepadButton button) => current.IsGamepadButtonHeld(button) && !previous.IsGamepadButtonHeld(button);

    /// <summary>The kind of device that was used last (mouse until anything else is).</summary>
    public InputDevice LastDevice => lastDevice;

    /// <summary>Stick readings under this length count as the stick at rest (worn sticks drift).</summary>
    public const float StickDeadZone = 0.2f;

    const float TriggerThreshold = 0.5f;

    static Vector2 DeadZone(Vector2 stick) => stick.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : stick;

    /// <summary>A named axis, smoothed for the keyboard axes (see the class notes for names and scales).</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        _ => GetAxisRaw(name),
    };

    /// <summary>A named axis without smoothing: −1, 0 or 1 for the keyboard axes.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawHorizontal(current),
        "Vertical" => RawVertical(current),
        "Mouse X" => pointerDelta.X * PointerAxisScale,
        "Mouse Y" => pointerDelta.Y * PointerAxisScale,
        "Mouse ScrollWheel" => current.Scroll * PointerAxisScale,
        _ => GetButton(name) ? 1f : 0f,
    };

    /// <summary>A named button held this frame.</summary>
    public bool GetButton(string name) => ButtonHeld(current, name);

    /// <summary>A named button that went down this frame.</summary>
    public bool GetButtonDown(string name) => ButtonHeld(current, name) && !ButtonHeld(previous, name);

    /// <summary>A named button that went up this frame.</summary>
    public bool GetButtonUp(string name) => !ButtonHeld(current, name) && ButtonHeld(previous, name);

    static bool ButtonHeld(InputFrame f, string name) => name switch
    {
        "Fire1" => f.IsButtonHeld(0) || f.IsKeyHeld(Key.LeftControl),
        "Fire2" => f.IsButtonHeld(1) || f.IsKeyHeld(Key.LeftAlt),
        "Fire3" => f.IsButtonHeld(2) || f.IsKeyHeld(Key.LeftShift),
        "Jump" => f.IsKeyHeld(Key.Space),
        _ => throw new ArgumentException($"no input axis or button is named \"{name}\"", nameof(name)),
    };

    static float RawHorizontal(InputFrame f) =>
        (f.IsKeyHeld(Key.D) || f.IsKeyHeld(Key.RightArrow) ? 1f : 0f) -
        (f.IsKeyHeld(Key.A) || f.IsKeyHeld(Key.LeftArrow) ? 1f : 0f);

    static float RawVertical(InputFrame f) =>
        (f.IsKeyHeld(Key.W) || f.IsKeyHeld(Key.UpArrow) ? 1f : 0f) -
        (f.IsKeyHeld(Key.S) || f.IsKeyHeld(Key.DownArrow) ? 1f : 0f);

    /// <summary>The frame read last; a recorder writes it down, a replay restores it.</summary>
    internal InputFrame CurrentFrame => current;

    internal InputCarry Carry => new(horizontal, vertical, rollDegrees, pitchDegrees, hasPrevious);

    // Puts a frame loop state back: the next update compares against this frame and eases from these values.
    internal void Restore(InputFrame last, InputCarry carry)
    {
        last.CopyTo(current);
        horizontal = carry.Horizontal;
        vertical = carry.Vertical;
        rollDegrees = carry.Roll;
        pitchDegrees = carry.Pitch;
        hasPrevious = carry.HasPrevious;
    }

    internal void Update(double realTime, float unscaledDeltaTime)
    {
        current.CopyTo(previous);
        if (Source is null) current.ReleaseAll();
        else
        {
            Source.ApplyCursor(CursorLocked, CursorVisible && !CursorLocked);
            Source.Poll(current, realTime);
        }

        // The frame keeps the source's own positions (a recording holds what the source said): a
        // locked cursor's virtual position is unbounded and means nothing on screen, but its steps
        // are the player's motion. Only the readings move to the centre.
        pointerDelta = current.PointerDelta ?? (hasPrevious ? current.Pointer - previous.Pointer : Vector2.Zero);
        hasPrevious = true;
        pointerLocked = Source is not null && CursorLocked;
        horizontal = Ease(horizontal, RawHorizontal(current), unscaledDeltaTime);
        vertical = Ease(vertical, RawVertical(current), unscaledDeltaTime);
        acceleration = current.Acceleration ?? SimulateTilt(unscaledDeltaTime);
        CollectTouches();
        lastDevice = DeviceInUse();
    }

    // The device of this frame's fresh activity; the one before when nothing moved.
    InputDevice DeviceInUse()
    {
        for (int i = 0; i < current.padButtons.Length; i++)
            if (current.padButtons[i] && !previous.padButtons[i]) return InputDevice.Gamepad;
        if (LeftStick != Vector2.Zero || RightStick != Vector2.Zero || RightTriggerHeld) return InputDevice.Gamepad;
        for (int i = 1; i < current.keys.Length; i++)
            if (current.keys[i] && !previous.keys[i]) return InputDevice.Keyboard;
        for (int i = 0; i < current.buttons.Length; i++)
            if (current.buttons[i] && !previous.buttons[i]) return InputDevice.Mouse;
        if (pointerDelta != Vector2.Zero || current.Scroll != 0f) return InputDevice.Mouse;
        return lastDevice;
    }

    void CollectTouches()
    {
        touchCount = 0;
        for (int finger = 0; finger < InputFrame.MaxFingers; finger++)
        {
            bool held = current.IsFingerDown(finger), was = previous.IsFingerDown(finger);
            if (!held && !was) continue;
            var position = current.FingerPosition(finger);
            // A finger on a locked pointer is where the pointer reads: the centre.
            if (finger == 0 && pointerLocked && current.IsFingerZeroOnPointer) position = ScreenCentre;
            bool onPointer = finger == 0 && current.IsFingerZeroOnPointer && previous.IsFingerZeroOnPointer;
            var delta = !was ? Vector2.Zero : onPointer ? pointerDelta : position - previous.FingerPosition(finger);
            var phase = !was ? TouchPhase.Began
                : !held ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches[touchCount++] = new Touch(finger, position, delta, phase);
        }
    }

    Vector3 SimulateTilt(float dt)
    {
        float step = TiltDegreesPerSecond * dt;
        rollDegrees = MoveTowards(rollDegrees, TiltTarget(Key.J, Key.L), step);
        pitchDegrees = MoveTowards(pitchDegrees, TiltTarget(Key.I, Key.K), step);
        float y = MathF.Sin(rollDegrees * (MathF.PI / 180f));
        float x = MathF.Sin(pitchDegrees * (MathF.PI / 180f));
        return new Vector3(x, y, -MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y)));
    }

    float TiltTarget(Key positive, Key negative) =>
        ((current.IsKeyHeld(positive) ? 1f : 0f) - (current.IsKeyHeld(negative) ? 1f : 0f)) * MaxTiltDegrees;

    static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;

    static float Ease(float value, float target, float dt)
    {
        if (target == 0f)
        {
            float step = AxisGravity * dt;
            return MathF.Abs(value) <= step ? 0f : value - MathF.Sign(value) * step;
        }
        if (value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f; // reversing snaps through zero
        return Math.Clamp(value + target * AxisSensitivity * dt, -1f, 1f);
    }
}
