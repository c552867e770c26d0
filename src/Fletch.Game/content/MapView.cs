using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Bow;

namespace Fletch.Game.Content;

/// <summary>
/// The overhead map of the range: "MapCamera", orthographic and looking straight down, panned,
/// pinched, twisted and zoomed by <see cref="TouchCamera"/> (on the desktop hold Shift for the
/// second finger, the wheel pinches), and "ViewerCamera", a perspective inset in the lower right
/// corner looking over the range from a pole, turned by <see cref="TouchLook"/>. The fingers go to
/// one of them at a time (Tab). Built inactive; <see cref="MapViewToggle"/> opens it.
/// </summary>
public sealed class MapView
{
    public required SceneObject Root { get; init; }
    public required Camera Map { get; init; }
    public required TouchCamera MapControl { get; init; }
    public required Camera Viewer { get; init; }
    public required TouchLook ViewerControl { get; init; }

    public static MapView Build(World world, Vector3 centre, float halfHeight)
    {
        var root = world.CreateObject("MapView");
        var mapObject = root.AddChild("MapCamera", centre + new Vector3(0f, 36f, 0f));
        mapObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var map = mapObject.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = halfHeight;
            c.NearClipPlane = 1f;
            c.FarClipPlane = 80f;
            c.Depth = 5f;
        });
        var mapControl = mapObject.AddComponent<TouchCamera>();

        var viewerObject = root.AddChild("ViewerCamera", centre + new Vector3(-halfHeight, 9f, -halfHeight * 0.6f));
        viewerObject.Transform.LocalEulerAngles = new Vector3(18f, 40f, 0f);
        var viewer = viewerObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClipPlane = 0.2f;
            c.Depth = 6f;
            c.Rect = new ViewportRect(0.68f, 0.04f, 0.3f, 0.3f);
        });
        var viewerControl = viewerObject.AddComponent<TouchLook>(t =>
        {
            t.sensitivityX = 3f;
            t.sensitivityY = 3f;
        });

        var hud = root.AddChild("MapHud");
        UIFactory.AddCanvas(hud, 2);
        var hint = UIFactory.Label(hud, "MapHint", "MAP  ·  drag to pan  ·  Shift + drag: second finger  ·  wheel: pinch  ·  Tab: viewer  ·  M: close", 18f,
            new Vector2(0.5f, 1f), new Vector2(1100f, 30f), new Vector2(0f, -24f));
        hint.Color = Color.White;

        root.SetActive(false);
        return new MapView { Root = root, Map = map, MapControl = mapControl, Viewer = viewer, ViewerControl = viewerControl };
    }
}
