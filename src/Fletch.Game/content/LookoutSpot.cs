/*
 * Builds a fixed viewing post from two separate objects: the visible tower, which stays still, and
 * a body standing at deck level that carries the camera and the hint canvas. Build places both
 * from the same foot point and returns only the body, so that is what a caller holds to switch or
 * move the viewpoint.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Bow;

namespace Fletch.Game.Content;

/// <summary>
/// A look-out platform on stilts: "LookoutBody" (yaw) → "LookoutView" (the camera, pitched), both
/// turned by <see cref="LookAround"/> while the first finger drags, smoothed over half a second.
/// No bow: it is a place to look around from.
/// </summary>
public static class LookoutSpot
{
    /// <summary>
    /// Deck centre, stilt length and the body's standing level all come from this: stilts centred
    /// at 2 and 4 long run from the foot to the deck.
    /// </summary>
    public const float Height = 4f;

    public static SceneObject Build(World world, Vector3 foot, float yaw = 0f)
    {
        var tower = world.CreateObject("LookoutTower");
        tower.Transform.Position = foot;
        RangeProps.Part(tower, "Deck", MeshBuilder.Box(new Vector3(2.2f, 0.15f, 2.2f)), Palette.Wood, new Vector3(0f, Height, 0f), Quaternion.Identity);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            RangeProps.Part(tower, "Stilt", MeshBuilder.Box(new Vector3(0.14f, Height, 0.14f)), Palette.RiserWood, new Vector3(x, Height / 2f, z), Quaternion.Identity);
        RangeProps.Part(tower, "Rail", MeshBuilder.Box(new Vector3(2.2f, 0.08f, 0.08f)), Palette.RiserWood, new Vector3(0f, Height + 0.9f, 1.05f), Quaternion.Identity);

        var body = world.CreateObject("LookoutBody");
        body.Transform.Position = foot + new Vector3(0f, Height, 0f);
        // The yaw comes in degrees and is turned to radians here, so 90 gives about 1.571.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var view = body.AddChild("LookoutView", new Vector3(0f, PlayerRig.EyeHeight, 0f));
        view.Tag = Camera.MainCameraTag;
        view.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClipPlane = 0.1f;
        });
        view.AddComponent<LookAround>(l =>
        {
            l.sensativity = 5f;
            l.smoothing = 2f;
            // The script sits on the camera but needs the body too, because the horizontal turn
            // belongs to the parent.
            l.character = body;
        });

        var hud = body.AddChild("LookoutHud");
        UIFactory.AddCanvas(hud, 1);
        var hint = UIFactory.Label(hud, "LookoutHint", "LOOK-OUT  ·  drag to look around  ·  B: next spot  ·  M: map", 18f,
            new Vector2(0.5f, 0f), new Vector2(760f, 28f), new Vector2(0f, 24f));
        hint.Color = Palette.SoftText;
        return body;
    }
}
