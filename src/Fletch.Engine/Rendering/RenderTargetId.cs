namespace Fletch.Engine.Rendering;

/// <summary>
/// A picture a pass reads or writes: the camera's own colour buffer, or a temporary target
/// known by name. Temporary targets live across frames and are reused by name.
/// </summary>
public readonly record struct RenderTargetId(int Value)
{
    /// <summary>What the camera has drawn so far; what it holds after the last pass is what is shown.</summary>
    public static readonly RenderTargetId CameraTarget = new(0);

    public bool IsCameraTarget => Value == 0;
}
