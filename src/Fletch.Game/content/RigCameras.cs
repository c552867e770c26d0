using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The two cameras of a first-person rig: the view, which sees all but the rig's own layer, and a
/// narrower arms camera drawn over it that sees only that layer, so the view's zoom never swells
/// the bow and arms and they never sink into a wall.
/// </summary>
internal static class RigCameras
{
    /// <summary>The view camera on <paramref name="eyes"/>: everything but <paramref name="rigLayer"/>.</summary>
    public static Camera AddView(SceneObject eyes, float fieldOfView, int rigLayer) =>
        eyes.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            c.NearClipPlane = 0.1f;
            c.CullingMask = ~(1 << rigLayer);
        });

    /// <summary>A child of <paramref name="parent"/> holding the arms camera: only <paramref name="rigLayer"/>, over the view.</summary>
    public static Camera AddArms(SceneObject parent, string name, int rigLayer)
    {
        var armsObject = ArcheryModels.AddChild(parent, name, rigLayer);
        return armsObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClipPlane = 0.03f;
            c.Depth = 1f;
            c.ClearFlags = CameraClearFlags.DepthOnly;
            c.CullingMask = 1 << rigLayer;
        });
    }
}
