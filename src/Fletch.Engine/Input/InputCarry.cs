namespace Fletch.Engine.Input;

/// <summary>What the input state carries from frame to frame besides the last frame: smoothed axes and the simulated tilt.</summary>
public readonly record struct InputCarry(float Horizontal, float Vertical, float Roll, float Pitch, bool HasPrevious);
