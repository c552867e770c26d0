namespace Fletch.Engine.Input;

/// <summary>Gamepad buttons the game reads, named by the usual face layout (A below, B to the right).</summary>
public enum GamepadButton
{
    A,
    B,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
