using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Arrows;

/// <summary>
/// Keeps the camera's vertical field of view matched to the screen's shape from a horizontal
/// angle: 2 · atan(tan(horizontalFoV · 0.856217°) · height / width). The factor is not one half:
/// 60 gives about 70.3° at 16:9. While the window has no width or height (minimised) the last
/// field of view is kept.
/// </summary>
public sealed class CameraPosition : Behaviour
{
    const float Factor = 0.856217f;

    public float horizontalFoV = 60f;
    public Camera? _camera;

    protected override void OnStart() => _camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (_camera is null) return;
        int width = Input.ScreenWidth, height = Input.ScreenHeight;
        if (width <= 0 || height <= 0) return;
        float fov = FieldOfView(horizontalFoV, width, height);
        if (float.IsFinite(fov) && fov > 0f) _camera.FieldOfView = fov;
    }

    /// <summary>The vertical field of view, in degrees, for a horizontal angle and a screen size.</summary>
    public static float FieldOfView(float horizontalFoV, int width, int height) =>
        2f * MathF.Atan(MathF.Tan(horizontalFoV * Factor * MathF.PI / 180f) * height / width) * 180f / MathF.PI;
}
