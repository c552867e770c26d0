namespace Fletch.Engine.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The world's sky.</summary>
    Sky,

    /// <summary>The camera's background colour.</summary>
    SolidColor,

    /// <summary>Keeps the colour of earlier cameras and clears only depth (overlays such as a weapon view).</summary>
    DepthOnly,
}
