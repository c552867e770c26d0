using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Places world-space canvases on the screen through the camera drawn last over the world: the
/// enabled camera of highest depth that sees the default layer (an overlay camera that draws only
/// its own layer, such as a first-person rig's, is passed over). The screen is the size the
/// input snapshot reports. A window host hands one to <see cref="UISystem.Projector"/>.
/// </summary>
public sealed class TopCameraProjector(World world) : IWorldProjector
{
    public bool Project(Vector3 worldPoint, out Vector2 screenPoint, out float pixelsPerMetre)
    {
        screenPoint = default;
        pixelsPerMetre = 0f;
        Camera? top = null;
        foreach (var camera in world.Rendering.Cameras)
        {
            if ((camera.CullingMask & 1) == 0 || !camera.SceneObject.ActiveInHierarchy) continue;
            if (top is null || camera.Depth > top.Depth) top = camera;
        }
        if (top is null) return false;
        int width = world.Input.ScreenWidth, height = world.Input.ScreenHeight;
        var at = top.WorldToScreenPoint(worldPoint, width, height);
        if (at.Z <= top.NearClipPlane) return false;
        var above = top.WorldToScreenPoint(worldPoint + top.Transform.Up, width, height);
        screenPoint = new Vector2(at.X, at.Y);
        pixelsPerMetre = Vector2.Distance(screenPoint, new Vector2(above.X, above.Y));
        return float.IsFinite(pixelsPerMetre);
    }
}
