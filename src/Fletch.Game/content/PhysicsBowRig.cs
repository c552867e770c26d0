using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Hud;

namespace Fletch.Game.Content;

/// <summary>
/// The physics-bow rig: "PhysicsBowRig" (yaw by drag, <see cref="RotatePlayer"/>) → "PhysicsBowView"
/// (the view camera, tagged "MainCamera"; the sight ray <see cref="RaycasrSight"/>) → "PhysicsBow"
/// (<see cref="PhysicsBow_v2"/> with its nocked arrow), the quiver (<see cref="AmmoCnt"/>) and a HUD
/// with the quiver count and the sight mark. Holding the button draws for up to
/// <see cref="FullDrawFrames"/> frames; arrows leave at up to <see cref="TopSpeed"/> m/s.
/// </summary>
public sealed class PhysicsBowRig
{
    /// <summary>Arrows in the quiver: enough for a long session at the station.</summary>
    public const int QuiverArrows = 60;

    public const float TopSpeed = 55f;
    public const float DrawPullRate = 110f;
    public const int FullDrawFrames = 50;
    public const float ArrowMass = 0.05f;

    public required SceneObject Root { get; init; }
    public required Camera View { get; init; }
    public required PhysicsBow_v2 Bow { get; init; }
    public required AmmoCnt Quiver { get; init; }
    public required RaycasrSight Sight { get; init; }
    public required TextLabel QuiverText { get; init; }

    public static PhysicsBowRig Build(World world, Vector3 spot, float yaw = 0f)
    {
        var root = world.CreateObject("PhysicsBowRig");
        root.Transform.Position = spot;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var quiver = root.AddComponent<AmmoCnt>(q => q.arrowQuiver = QuiverArrows);

        var viewObject = root.AddChild("PhysicsBowView", new Vector3(0f, PlayerRig.EyeHeight, 0f));
        viewObject.Tag = Camera.MainCameraTag;
        // The bow draws on the rig's own layer, seen by a camera of its own, so the zoom does not swell it.
        const int layer = LevelLayers.PlayerRig;
        var view = RigCameras.AddView(viewObject, 62f, layer);
        RigCameras.AddArms(viewObject, "PhysicsBowArmsCamera", layer);
        root.AddComponent<RotatePlayer>(r =>
        {
            r.PlayerCam = viewObject.Transform;
            r.originalRotation = yaw;
            r.minimumY = -70f;
            r.maximumY = 70f;
        });

        // The bow sits low and right of the eye, its arrow parallel to the sight line.
        var bowObject = ArcheryModels.AddChild(viewObject, "PhysicsBow", layer, new Vector3(0.3f, -0.26f, 1f));
        var model = ArcheryModels.AddChild(bowObject, "Model", layer);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 12f * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        model.Transform.LocalScale = new Vector3(0.55f);
        ArcheryModels.AddPart(model, "Limbs", ArcheryModels.Limbs, Palette.LimbWood, Vector3.Zero, Quaternion.Identity, layer);
        ArcheryModels.AddPart(model, "Riser", ArcheryModels.Riser, Palette.RiserWood, Vector3.Zero, Quaternion.Identity, layer);
        ArcheryModels.AddPart(model, "Grip", ArcheryModels.GripWrap, Palette.Grip, new Vector3(-0.005f, -0.08f, 0f), Quaternion.Identity, layer);
        var nocked = ArcheryModels.AddChild(bowObject, "NockedArrow", layer, new Vector3(0f, 0.01f, -0.1f));
        ArcheryModels.BuildArrow(nocked, "Model", layer);
        nocked.SetActive(false);

        var audio = bowObject.AddComponent<AudioSource>(s => s.Volume = 1f);
        var bow = bowObject.AddComponent<PhysicsBow_v2>(b =>
        {
            b.projectile = BuildArrowTemplate();
            b.projavatar = nocked;
            b.maxVelocity = TopSpeed * 100f;
            b.drawPullRate = DrawPullRate;
            b.EmptyClips = [SoundBank.EmptyBowClick];
            b.DrawClips = [ArcherySounds.Draw];
            b.audioSource = audio;
            b.cam = view;
            b.quiver = quiver;
        });

        var hud = root.AddChild("PhysicsBowHud");
        UIFactory.AddCanvas(hud, 1);
        var box = UIFactory.Panel(hud, "QuiverBox", new Vector2(0f, 0f), new Vector2(250f, 92f), new Vector2(150f, 70f));
        var caption = UIFactory.Label(box, "QuiverCaption", "PHYSICS BOW", 14f, new Vector2(0.5f, 1f), new Vector2(250f, 20f), new Vector2(0f, -6f));
        caption.Color = Palette.SoftText;
        var count = UIFactory.Label(box, "QuiverCount", $"Quiver {QuiverArrows}", 34f, new Vector2(0.5f, 0f), new Vector2(250f, 52f), new Vector2(0f, 8f));
        count.Color = UIFactory.Accent;
        box.AddComponent<QuiverLabel>(l =>
        {
            l.quiver = quiver;
            l.label = count;
        });
        var hint = UIFactory.Label(hud, "PhysicsBowHint", "Hold to draw, let go to loose  ·  B: next spot  ·  M: map", 18f,
            new Vector2(0.5f, 0f), new Vector2(700f, 28f), new Vector2(0f, 24f));
        hint.Color = Palette.SoftText;
        var mark = UIFactory.Box(hud, "SightMark", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        mark.AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 0.25f, 0.2f, 0.9f);
            i.CornerRadius = 5f;
            i.RaycastTarget = false;
        });
        var sight = viewObject.AddComponent<RaycasrSight>(s =>
        {
            s.decalSight = mark;
            s.maxDist = 200f;
        });

        return new PhysicsBowRig { Root = root, View = view, Bow = bow, Quiver = quiver, Sight = sight, QuiverText = count };
    }

    /// <summary>
    /// The physics arrow: tag "spentarrow", a rigid body in continuous mode, <see cref="Arrow2"/>,
    /// removed 6 s after it leaves (<see cref="DestroyArrowContainer"/>); its pale flight streak goes
    /// after 2 s (<see cref="DesactivateArrow"/>); a small pickup trigger (<see cref="ItemPickup"/>)
    /// remembers another spent arrow that lands beside it. The origin is a little behind the point,
    /// so a stuck arrow has its point buried in the face.
    /// </summary>
    public static SceneObject BuildArrowTemplate()
    {
        var arrow = new SceneObject("PhysicsArrow") { Tag = Tags.SpentArrow };
        arrow.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.04f, 0.04f, ArcheryModels.ArrowLength);
            c.Center = new Vector3(0f, 0f, ArcheryModels.ArrowPointAhead - ArcheryModels.ArrowLength / 2f);
        });
        arrow.AddComponent<RigidBody>(b =>
        {
            b.Mass = ArrowMass;
            b.ContinuousCollision = true;
            b.AngularDrag = 2f;
        });
        ArcheryModels.BuildArrow(arrow, "Model", 0);
        var streak = RangeProps.Part(arrow, "Streak", MeshBuilder.Box(new Vector3(0.012f, 0.012f, 1.4f)), new Color(1f, 0.97f, 0.85f),
            new Vector3(0f, 0f, ArcheryModels.ArrowPointAhead - ArcheryModels.ArrowLength - 0.7f), Quaternion.Identity);
        streak.AddComponent<DesactivateArrow>();
        var pickup = arrow.AddChild("PickupZone");
        pickup.AddComponent<SphereCollider>(s =>
        {
            s.Radius = 0.3f;
            s.IsTrigger = true;
        });
        pickup.AddComponent<ItemPickup>();
        arrow.AddComponent<Arrow2>();
        arrow.AddComponent<DestroyArrowContainer>();
        return arrow;
    }
}
