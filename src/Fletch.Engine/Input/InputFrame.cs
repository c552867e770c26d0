using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// The raw state an input source reports once per frame: what is held now and where the
/// pointer is. <see cref="InputState"/> derives presses, releases, touches and axes from it.
/// </summary>
public sealed class InputFrame
{
    internal readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    internal readonly bool[] buttons = new bool[3];

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Wheel movement this frame, in notches (positive away from the player).</summary>
    public float Scroll { get; set; }

    /// <summary>Pointer motion reported by a locked cursor, in pixels; null to derive it from positions.</summary>
    public Vector2? PointerDelta { get; set; }

    /// <summary>Device tilt in g; the desktop simulates it.</summary>
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96f;

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    public bool IsKeyHeld(Key key) => keys[(int)key];

    /// <summary>Sets a pointer button: 0 left, 1 right, 2 middle.</summary>
    public void SetButton(int button, bool held) => buttons[button] = held;

    public bool IsButtonHeld(int button) => buttons[button];

    internal void CopyTo(InputFrame other)
    {
        Array.Copy(keys, other.keys, keys.Length);
        Array.Copy(buttons, other.buttons, buttons.Length);
        other.Pointer = Pointer;
        other.Scroll = Scroll;
        other.PointerDelta = PointerDelta;
        other.Acceleration = Acceleration;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.Dpi = Dpi;
    }
}
