using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// Input set by code: tests and the autoplay bot hold keys and buttons and move the pointer,
/// and the frame loop reads it through the same path as a real window.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly InputFrame pending = new();

    public Vector2 Pointer
    {
        get => pending.Pointer;
        set => pending.Pointer = value;
    }

    public Vector3 Acceleration
    {
        get => pending.Acceleration;
        set => pending.Acceleration = value;
    }

    public void SetScreen(int width, int height, float dpi = 96f)
    {
        pending.ScreenWidth = width;
        pending.ScreenHeight = height;
        pending.Dpi = dpi;
    }

    public void Hold(Key key) => pending.SetKey(key, true);

    public void Release(Key key) => pending.SetKey(key, false);

    /// <summary>Holds a pointer button (0 left); with the left button the pointer is the first touch.</summary>
    public void Press(int button = 0) => pending.SetButton(button, true);

    public void Lift(int button = 0) => pending.SetButton(button, false);

    /// <summary>Wheel notches reported on the next frame only.</summary>
    public void ScrollBy(float notches) => pending.Scroll += notches;

    public void Poll(InputFrame frame, double realTime)
    {
        pending.CopyTo(frame);
        frame.PointerDelta = null;
        pending.Scroll = 0f;
    }
}
