using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;

namespace Fletch.Game.Content;

/// <summary>
/// The player at the shooting spot, and the arrow the bow looses.
///
/// "PlayerBody" (yaw, <see cref="RotatePlayer"/>) → "FirstPersonCharacter" (the view camera,
/// tagged "MainCamera", pitched) → "Player" (tag "Player": the arms camera and the bow, which
/// the pause and the won results switch off; the bow under its "Hand", mirrored for a left-handed
/// player by <see cref="BowHand"/>). The view camera, "TargetCam" and the camera mover
/// stay active whatever happens to "Player", so the view and the shot cut never go dark with it.
/// "Player" also carries the small body that enemy volumes see (<see cref="EnemyTemplates.AddPlayerPresence"/>).
/// The rig draws on its own layer, seen only by the arms camera, so zooming the view does not
/// swell the bow.
/// </summary>
public sealed class PlayerRig
{
    public const float EyeHeight = 1.6f;
    public const float ArrowSpeed = 60f;
    public const float ArrowGravity = 9f;

    /// <summary>The arrow's launch direction against the view: raised so that it crosses the sight line about 25 m out.</summary>
    public static readonly Vector3 MountAim = new(-1.95f, 0.55f, 0f);

    public required SceneObject Body { get; init; }
    public required RotatePlayer Aim { get; init; }
    public required Camera View { get; init; }
    public required SceneObject Player { get; init; }
    public required Camera Arms { get; init; }
    public required BowFire Bow { get; init; }
    public required Camera TargetCam { get; init; }
    public required CameraMoover Mover { get; init; }

    public static PlayerRig Build(World world)
    {
        var body = world.CreateObject("PlayerBody");
        body.Transform.Position = LevelTemplates.ShootingSpot;

        var viewObject = world.CreateObject(SceneNames.FirstPersonCharacter, body.Transform);
        viewObject.Tag = Camera.MainCameraTag;
        viewObject.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        var view = viewObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClipPlane = 0.1f;
            c.CullingMask = ~(1 << LevelLayers.PlayerRig);
        });
        var aim = body.AddComponent<RotatePlayer>(r => r.PlayerCam = viewObject.Transform);
        var mouseAim = body.AddComponent<MouseAim>(m => { m.PlayerCam = viewObject.Transform; m.touchAim = aim; });
        body.AddComponent<GamepadAim>(g => { g.PlayerCam = viewObject.Transform; g.mouseAim = mouseAim; });

        var player = world.CreateObject(SceneNames.Player, viewObject.Transform);
        player.Tag = Tags.Player;
        player.Layer = LevelLayers.PlayerRig;
        // What turret and formation volumes see; hidden with the rig, the player has left them.
        EnemyTemplates.AddPlayerPresence(player);
        var armsObject = ArcheryModels.AddChild(player, "ArmsCamera", LevelLayers.PlayerRig);
        var arms = armsObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClipPlane = 0.03f;
            c.Depth = 1f;
            c.ClearFlags = CameraClearFlags.DepthOnly;
            c.CullingMask = 1 << LevelLayers.PlayerRig;
        });

        // The bow hangs under "Hand", which the left-handed option mirrors to the other side.
        var hand = ArcheryModels.AddChild(player, "Hand", LevelLayers.PlayerRig);
        var holder = ArcheryModels.AddChild(hand, "BowHolder", LevelLayers.PlayerRig, ArcheryAnimations.CarryPosition);
        var holderAnimator = holder.AddComponent<Animator>(a => a.Controller = ArcheryAnimations.BowHolder());
        var bowObject = ArcheryModels.AddChild(holder, SceneNames.Bow, LevelLayers.PlayerRig);
        bowObject.Tag = Tags.Bow;
        var model = BuildBowModel(bowObject);
        var nock = model.Transform.Find("Nock")!.SceneObject;
        var nocked = ArcheryModels.AddChild(nock, "NockedArrow", LevelLayers.PlayerRig);
        // The nocked arrow lies along the bow's +X (towards the target), its nock on the string.
        nocked.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        nocked.Transform.LocalPosition = new Vector3(ArcheryModels.ArrowLength - ArcheryModels.ArrowPointAhead, 0.012f, 0.024f);
        ArcheryModels.BuildArrow(nocked, "Model", LevelLayers.PlayerRig);
        nocked.SetActive(false);

        // Arrows leave from the arrow rest of the raised bow; a shot is only loosed once raised.
        var mount = ArcheryModels.AddChild(player, "MountPoint", LevelLayers.PlayerRig, ArcheryAnimations.AimPosition);
        mount.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MountAim.Y * MathF.PI / 180f, MountAim.X * MathF.PI / 180f, 0f);

        player.AddComponent<BowHand>(h =>
        {
            h.hand = hand.Transform;
            h.mountPoint = mount.Transform;
        });

        var audio = bowObject.AddComponent<AudioSource>(s => s.Volume = 1f);
        var drawAnimator = bowObject.AddComponent<Animator>(a => a.Controller = ArcheryAnimations.BowDraw());
        var bow = bowObject.AddComponent<BowFire>(b =>
        {
            b.DrawClips = [ArcherySounds.Draw];
            b.FireClips = [ArcherySounds.Release];
            b.audioSource = audio;
            b.anim = drawAnimator;
            b.anim2 = holderAnimator;
            b.attachedArrow = nocked;
            b.arrowTemplate = BuildArrowTemplate();
            b.mountPoint = mount.Transform;
            b.cam = view;
        });
        bowObject.AddComponent<ArcPreview>(p => p.bow = bow);

        var targetCamObject = world.CreateObject(SceneNames.TargetCam);
        var targetCam = targetCamObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 38f; // tight on the struck board, which stands a little beyond the point it looks at
            c.NearClipPlane = 0.1f;
            c.Depth = 2f;
            c.CullingMask = ~(1 << LevelLayers.PlayerRig);
        });
        var mover = world.CreateObject("ShotCamera").AddComponent<CameraMoover>(m => m.armsCamera = arms);

        return new PlayerRig
        {
            Body = body,
            Aim = aim,
            View = view,
            Player = player,
            Arms = arms,
            Bow = bow,
            TargetCam = targetCam,
            Mover = mover,
        };
    }

    /// <summary>
    /// The recurve bow, held canted a little, under <paramref name="bow"/>. Its model axes: Y along
    /// the bow, +X towards the target, the string behind; the nock ("Model/Nock") is what the draw moves.
    /// </summary>
    internal static SceneObject BuildBowModel(SceneObject bow)
    {
        const int layer = LevelLayers.PlayerRig;
        var model = ArcheryModels.AddChild(bow, "Model", layer);
        // Model +X to the view's +Z, then a slight cant of the top to the left.
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 16f * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        model.Transform.LocalPosition = new Vector3(0f, -0.02f, 0f);
        model.Transform.LocalScale = new Vector3(0.72f);
        AddStrungBow(model, layer);
        return model;
    }

    /// <summary>
    /// Limbs, riser, grip and a string that follows the nock ("Nock", returned) onto a bow model
    /// whose axes are Y along the bow and +X towards the target; every bow of the game is strung so.
    /// </summary>
    internal static SceneObject AddStrungBow(SceneObject model, int layer)
    {
        ArcheryModels.AddPart(model, "Limbs", ArcheryModels.Limbs, Palette.LimbWood, Vector3.Zero, Quaternion.Identity, layer);
        ArcheryModels.AddPart(model, "Riser", ArcheryModels.Riser, Palette.RiserWood, Vector3.Zero, Quaternion.Identity, layer);
        ArcheryModels.AddPart(model, "Grip", ArcheryModels.GripWrap, Palette.Grip, new Vector3(-0.005f, -0.08f, 0f), Quaternion.Identity, layer);

        var upperTip = ArcheryModels.AddChild(model, "UpperTip", layer, new Vector3(ArcheryModels.TipBack, ArcheryModels.TipHeight, 0f));
        var lowerTip = ArcheryModels.AddChild(model, "LowerTip", layer, new Vector3(ArcheryModels.TipBack, -ArcheryModels.TipHeight, 0f));
        var nock = ArcheryModels.AddChild(model, "Nock", layer, new Vector3(ArcheryModels.NockRest, 0f, 0f));
        var upper = ArcheryModels.AddPart(model, "StringUpper", ArcheryModels.StringPiece, Palette.StringColor, Vector3.Zero, Quaternion.Identity, layer);
        var lower = ArcheryModels.AddPart(model, "StringLower", ArcheryModels.StringPiece, Palette.StringColor, Vector3.Zero, Quaternion.Identity, layer);
        model.AddComponent<BowString>(s =>
        {
            s.upperTip = upperTip.Transform;
            s.lowerTip = lowerTip.Transform;
            s.nock = nock.Transform;
            s.upperHalf = upper.Transform;
            s.lowerHalf = lower.Transform;
        });
        return nock;
    }

    /// <summary>
    /// The loosed arrow: tag "arrow", on its own layer, a 0.8 m box collider centred on it and a
    /// kinematic body (so that target triggers report it), <see cref="ArrowScript3"/> with its flight
    /// sound, and a model that turns along its flight.
    /// </summary>
    public static SceneObject BuildArrowTemplate()
    {
        var arrow = new SceneObject("Arrow") { Tag = Tags.Arrow, Layer = LevelLayers.Arrow };
        arrow.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.08f, 0.08f, ArcheryModels.ArrowLength));
        arrow.AddComponent<RigidBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var audio = arrow.AddComponent<AudioSource>(s => s.Volume = 0.6f);
        var model = ArcheryModels.BuildArrow(arrow, "Model", LevelLayers.Arrow);
        arrow.AddComponent<ArrowScript3>(a =>
        {
            a.speed = ArrowSpeed;
            a.arrowGravity = ArrowGravity;
            a.layerMask = LevelLayers.ArrowRayMask;
            a.arrowRotation = model.Transform;
            a.audioSource = audio;
            a.flyClip = ArcherySounds.Flight;
            a.stickClip = FeedbackSounds.ArrowStick;
        });
        ArrowStreak.AddTo(arrow);
        return arrow;
    }
}
