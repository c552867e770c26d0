namespace Fletch.Engine.Input;

/// <summary>Which kind of device the player touched last: hints on screen follow it.</summary>
public enum InputDevice
{
    Mouse,
    Keyboard,
    Gamepad,
}
