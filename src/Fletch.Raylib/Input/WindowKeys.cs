using Fletch.Engine.Input;
using Raylib_cs;

namespace Fletch.RaylibBackend.Input;

/// <summary>
/// The window's own keyboard, read apart from the world's input: replay playback drives the
/// world from a file, while the viewer's keys (pause, speed) steer the playback.
/// </summary>
public static class WindowKeys
{
    /// <summary>True on the frame the key went down.</summary>
    public static bool Pressed(Key key) => ToRaylib(key) is { } k && Raylib.IsKeyPressed(k);

    static KeyboardKey? ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (key - Key.Alpha0),
        Key.Space => KeyboardKey.Space,
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.LeftArrow => KeyboardKey.Left,
        Key.RightArrow => KeyboardKey.Right,
        _ => null,
    };
}
