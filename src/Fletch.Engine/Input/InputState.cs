using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// One snapshot of input per frame, taken before any hook runs. The left pointer button acts as
/// the first touch (finger 0). Axes: "Horizontal" and "Vertical" (A/D, W/S and the arrows,
/// eased in and out), "Mouse X" and "Mouse Y" (pointer motion × 0.1), "Mouse ScrollWheel"
/// (notches × 0.1) and the button "Fire1" (left button or left control).
/// </summary>
public sealed class InputState
{
    const float AxisSensitivity = 3f;
    const float AxisGravity = 3f;
    const float PointerAxisScale = 0.1f;

    readonly InputFrame current = new();
    readonly InputFrame previous = new();
    readonly Touch[] touches = new Touch[1];
    int touchCount;
    float horizontal, vertical;
    Vector2 pointerDelta;
    bool hasPrevious;

    /// <summary>Where input comes from; null means nothing is pressed.</summary>
    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition => current.Pointer;

    public Vector2 PointerDelta => pointerDelta;

    public Vector3 Acceleration => current.Acceleration;

    public int ScreenWidth => current.ScreenWidth;

    public int ScreenHeight => current.ScreenHeight;

    public float Dpi => current.Dpi;

    public int TouchCount => touchCount;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKey(Key key) => current.IsKeyHeld(key);

    public bool GetKeyDown(Key key) => current.IsKeyHeld(key) && !previous.IsKeyHeld(key);

    public bool GetKeyUp(Key key) => !current.IsKeyHeld(key) && previous.IsKeyHeld(key);

    public bool GetPointerButton(int button) => current.IsButtonHeld(button);

    public bool GetPointerButtonDown(int button) => current.IsButtonHeld(button) && !previous.IsButtonHeld(button);

    public bool GetPointerButtonUp(int button) => !current.IsButtonHeld(button) && previous.IsButtonHeld(button);

    /// <summary>A named axis, eased for the keyboard axes; 0 for a name it does not know.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        "Mouse X" => pointerDelta.X * PointerAxisScale,
        "Mouse Y" => pointerDelta.Y * PointerAxisScale,
        "Mouse ScrollWheel" => current.Scroll * PointerAxisScale,
        "Fire1" => GetButton("Fire1") ? 1f : 0f,
        _ => 0f,
    };

    /// <summary>A named axis without easing: -1, 0 or 1 for the keyboard axes.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        _ => GetAxis(name),
    };

    public bool GetButton(string name) => name == "Fire1" && (current.IsButtonHeld(0) || current.IsKeyHeld(Key.LeftControl));

    public bool GetButtonDown(string name) => name == "Fire1" && (GetPointerButtonDown(0) || GetKeyDown(Key.LeftControl));

    public bool GetButtonUp(string name) => name == "Fire1" && (GetPointerButtonUp(0) || GetKeyUp(Key.LeftControl));

    float RawHorizontal() =>
        (current.IsKeyHeld(Key.D) || current.IsKeyHeld(Key.RightArrow) ? 1f : 0f) -
        (current.IsKeyHeld(Key.A) || current.IsKeyHeld(Key.LeftArrow) ? 1f : 0f);

    float RawVertical() =>
        (current.IsKeyHeld(Key.W) || current.IsKeyHeld(Key.UpArrow) ? 1f : 0f) -
        (current.IsKeyHeld(Key.S) || current.IsKeyHeld(Key.DownArrow) ? 1f : 0f);

    internal void Update(double realTime, float unscaledDeltaTime)
    {
        current.CopyTo(previous);
        if (Source is null) ClearHeld();
        else Source.Poll(current, realTime);

        pointerDelta = current.PointerDelta ?? (hasPrevious ? current.Pointer - previous.Pointer : Vector2.Zero);
        hasPrevious = true;
        horizontal = Ease(horizontal, RawHorizontal(), unscaledDeltaTime);
        vertical = Ease(vertical, RawVertical(), unscaledDeltaTime);

        bool held = current.IsButtonHeld(0), was = previous.IsButtonHeld(0);
        touchCount = 0;
        if (held || was)
        {
            var phase = held && !was ? TouchPhase.Began
                : !held ? TouchPhase.Ended
                : pointerDelta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches[0] = new Touch(0, current.Pointer, phase == TouchPhase.Began ? Vector2.Zero : pointerDelta, phase);
            touchCount = 1;
        }
    }

    void ClearHeld()
    {
        Array.Clear(current.keys);
        Array.Clear(current.buttons);
        current.Scroll = 0f;
    }

    static float Ease(float value, float target, float dt)
    {
        if (target == 0f)
        {
            float step = AxisGravity * dt;
            return MathF.Abs(value) <= step ? 0f : value - MathF.Sign(value) * step;
        }
        if (MathF.Sign(value) != MathF.Sign(target)) value = 0f; // reversing snaps through zero
        return Math.Clamp(value + target * AxisSensitivity * dt, -1f, 1f);
    }
}
