using System.Numerics;

namespace Fletch.Engine.UI;

/// <summary>
/// Maps world points to the screen for world-space canvases; the renderer supplies one from the
/// camera it draws with. Without a projector world-space canvases are laid out but not drawn.
/// </summary>
public interface IWorldProjector
{
    /// <summary>
    /// The screen point (pixels from the bottom-left) of a world point and how many pixels one
    /// metre spans there; false when the point is behind the camera.
    /// </summary>
    bool Project(Vector3 worldPoint, out Vector2 screenPoint, out float pixelsPerMetre);
}
