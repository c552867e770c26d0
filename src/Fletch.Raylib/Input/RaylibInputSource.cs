using System.Numerics;
using Fletch.Engine.Input;
using Raylib_cs;

namespace Fletch.RaylibBackend.Input;

/// <summary>
/// Reads keyboard and mouse from the raylib window once per frame. Positions are turned into
/// pixels from the bottom-left corner; the left button makes the mouse the first touch, and
/// <see cref="DesktopFingers"/> makes a second one from Shift and the wheel. The
/// desktop has no accelerometer, so the frame leaves it empty and the engine simulates a tilt
/// from keys. Density is the monitor's pixels over its physical width; 0 when the monitor
/// reports no size.
///
/// Construct it after <c>InitWindow</c> and use it on the window's thread only (raylib reads
/// its input state there); hand it to <c>world.Input.Source</c>.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    static readonly (Key Ours, KeyboardKey Theirs)[] KeyMap = BuildKeyMap();
    static readonly Key[] FromRaylib = BuildReverseMap();

    bool cursorLocked;
    bool cursorHidden;
    bool skipNextMotion;
    bool hadFocus;
    readonly DesktopFingers fingers = new();

    public void Poll(InputFrame frame, double realTime)
    {
        int height = Raylib.GetScreenHeight();
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = height;
        frame.Dpi = ReadDpi();

        foreach (var (ours, theirs) in KeyMap) frame.SetKey(ours, Raylib.IsKeyDown(theirs));
        // A key pressed and released between two polls is still held for this one frame, so a
        // quick tap is seen going down and then up.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if ((uint)code < (uint)FromRaylib.Length && FromRaylib[code] != Key.None) frame.SetKey(FromRaylib[code], true);

        frame.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        frame.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        frame.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        var mouse = Raylib.GetMousePosition();
        frame.Pointer = new Vector2(mouse.X, height - mouse.Y);
        if (skipNextMotion)
        {
            // Locking or freeing the cursor moves it; that jump is not the player's motion.
            frame.PointerDelta = Vector2.Zero;
            skipNextMotion = false;
        }
        else if (cursorLocked)
        {
            var delta = Raylib.GetMouseDelta();
            frame.PointerDelta = new Vector2(delta.X, -delta.Y);
        }
        else frame.PointerDelta = null;

        frame.Scroll = Raylib.GetMouseWheelMove();
        fingers.Apply(frame, realTime);
        frame.Acceleration = null;
        // A window that never had the focus (hidden, or opened behind another) cannot lose it.
        bool focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        frame.Focused = focused || !hadFocus;
        PollGamepad(frame);
    }

    static readonly (Fletch.Engine.Input.GamepadButton Ours, Raylib_cs.GamepadButton Theirs)[] PadMap =
    [
        (Fletch.Engine.Input.GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (Fletch.Engine.Input.GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (Fletch.Engine.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Fletch.Engine.Input.GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Fletch.Engine.Input.GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Fletch.Engine.Input.GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Fletch.Engine.Input.GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    // The first gamepad. Raylib's sticks read down as positive and its triggers rest at −1.
    static void PollGamepad(InputFrame frame)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        frame.GamepadConnected = connected;
        if (!connected)
        {
            foreach (var (ours, _) in PadMap) frame.SetGamepadButton(ours, false);
            frame.LeftStick = frame.RightStick = Vector2.Zero;
            frame.RightTrigger = 0f;
            return;
        }
        foreach (var (ours, theirs) in PadMap) frame.SetGamepadButton(ours, Raylib.IsGamepadButtonDown(0, theirs));
        frame.LeftStick = new Vector2(Axis(GamepadAxis.LeftX), -Axis(GamepadAxis.LeftY));
        frame.RightStick = new Vector2(Axis(GamepadAxis.RightX), -Axis(GamepadAxis.RightY));
        frame.RightTrigger = Math.Clamp((Axis(GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
    }

    static float Axis(GamepadAxis axis) => Math.Clamp(Raylib.GetGamepadAxisMovement(0, axis), -1f, 1f);

    public void ApplyCursor(bool locked, bool visible)
    {
        if (locked != cursorLocked)
        {
            if (locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            cursorLocked = locked;
            cursorHidden = locked;
            skipNextMotion = true;
        }
        if (locked) return;
        bool hide = !visible;
        if (hide == cursorHidden) return;
        if (hide) Raylib.HideCursor();
        else Raylib.ShowCursor();
        cursorHidden = hide;
    }

    static float ReadDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int pixels = Raylib.GetMonitorWidth(monitor);
        int millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        return pixels > 0 && millimetres > 0 ? pixels * 25.4f / millimetres : 0f;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
        ]);
        return [.. map];
    }

    static Key[] BuildReverseMap()
    {
        var reverse = new Key[512];
        foreach (var (ours, theirs) in KeyMap) reverse[(int)theirs] = ours;
        return reverse;
    }
}
