using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Pool;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Hud;
using Fletch.Game.Level;

namespace Fletch.Game.Content;

/// <summary>
/// The scoped-bow rig: "ScopedBowBody" (yaw) → "ScopedBowHead" (pitch; <see cref="SimpleSmoothMouseLook"/>,
/// whose first touch draws and looses the bow) → "ScopedBowSight" (<see cref="AimSway"/>: its rest
/// forward is the sight line, and the view camera, tagged "MainCamera", and the launch point ride on
/// it, so the sway moves what the player sees and where the arrow goes alike) → "Player" (tag
/// "Player", on the rig's own layer with an arms camera of its own: the holder, whose animator
/// raises the bow into the aim on the first draw, and <see cref="BowScript2"/> with its ring sight,
/// its "Pull"/"Fire" clips and its nocked arrow). The bow zooms the view to its sight's field of
/// view while drawn. Its arrows are the touch bow's, so they score on boards as those do.
///
/// A level uses it in place of the touch bow with <see cref="Build(World)"/>, called once the hub
/// exists; the sandbox keeps it as one of its spots (<see cref="AddStation"/>).
/// </summary>
public sealed class ScopedBowRig
{
    /// <summary>How far the aim may wander from the sight line, degrees: about 0.65 m on a board 25 m out.</summary>
    public const float MaxWander = 1.5f;

    /// <summary>Degrees of turn per pixel of drag: 0.1 axis units per pixel × 2.5 × sensitivity × smoothing.</summary>
    public const float LookSensitivity = 0.25f;

    /// <summary>The look's range (yaw, pitch): a quarter turn either side, 35° up or down.</summary>
    public static readonly Vector2 LookRange = new(180f, 70f);

    /// <summary>The sandbox's scoped-bow spot, behind and right of the main one, facing the rows.</summary>
    public static readonly Vector3 StationSpot = new(4f, 0f, -4f);

    /// <summary>Where the holder carries the bow at rest and holds it in the aim (the ring on the sight line), in the sight's axes.</summary>
    public static readonly Vector3 CarryPosition = new(0.26f, -0.34f, 0.55f);
    public static readonly Vector3 CarryRotation = new(12f, -35f, 8f);
    public static readonly Vector3 AimPosition = new(0f, 0f, 0.55f);

    public required SceneObject Root { get; init; }
    public required SimpleSmoothMouseLook Look { get; init; }
    public required AimSway Sway { get; init; }
    public required Camera View { get; init; }
    public required Camera Arms { get; init; }
    public required SceneObject Player { get; init; }
    public required BowScript2 Bow { get; init; }
    public required Animator Holder { get; init; }
    public required Transform Launch { get; init; }

    /// <summary>
    /// The level's bow, in place of the touch bow: the rig at the shooting spot, the touch rig
    /// ("PlayerBody") put away, the pause and the won results hiding this rig's "Player", the shot
    /// cut switching this rig's arms camera. Call it after the hub ("GameManager") is built; the HUD keeps
    /// grading hits by the touch bow's latched draw time.
    /// </summary>
    public static ScopedBowRig Build(World world)
    {
        var hub = world.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>()
            ?? throw new InvalidOperationException("The scoped bow needs the hub: build \"GameManager\" first.");
        var rig = Build(world, LevelTemplates.ShootingSpot, 0f, hub, hint: null);
        world.Find("PlayerBody")?.SetActive(false);
        if (hub.GetComponent<GameManager_GameOver>() is { } results) results.player = rig.Player;
        if (world.FindObjectOfType<UIManager>() is { } hud) hud.player = rig.Player;
        if (world.FindObjectOfType<CameraMoover>() is { } mover) mover.armsCamera = rig.Arms;
        return rig;
    }

    /// <summary>The sandbox's spot: the rig at <see cref="StationSpot"/>, last in the B cycle of <see cref="RigSwitch"/>.</summary>
    public static ScopedBowRig AddStation(World world)
    {
        var hub = world.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        var rig = Build(world, StationSpot, 0f, hub, "Press to draw and zoom, drag to aim, let go at full draw to loose  ·  B: next spot  ·  M: map");
        if (world.FindObjectOfType<RigSwitch>() is { } spots)
        {
            spots.rigs.Add(rig.Root);
            rig.Root.SetActive(false);
        }
        return rig;
    }

    public static ScopedBowRig Build(World world, Vector3 spot, float yaw, GameManager? hub, string? hint)
    {
        var root = world.CreateObject("ScopedBowBody");
        root.Transform.Position = spot;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var head = root.AddChild("ScopedBowHead", new Vector3(0f, PlayerRig.EyeHeight, 0f));
        var sightObject = head.AddChild("ScopedBowSight");
        sightObject.Tag = Camera.MainCameraTag;
        const int layer = LevelLayers.PlayerRig;
        var view = sightObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClipPlane = 0.1f;
            c.CullingMask = ~(1 << layer);
        });
        var sway = sightObject.AddComponent<AimSway>(s => s.maxWander = MaxWander);

        var player = ArcheryModels.AddChild(sightObject, SceneNames.Player, layer);
        player.Tag = Tags.Player;
        EnemyTemplates.AddPlayerPresence(player);
        var armsObject = ArcheryModels.AddChild(player, "ScopedBowArmsCamera", layer);
        var arms = armsObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClipPlane = 0.03f;
            c.Depth = 1f;
            c.ClearFlags = CameraClearFlags.DepthOnly;
            c.CullingMask = 1 << layer;
        });

        var holderObject = ArcheryModels.AddChild(player, "ScopedBowHolder", layer, CarryPosition);
        var holder = holderObject.AddComponent<Animator>(a => a.Controller = HolderController());
        var bowObject = ArcheryModels.AddChild(holderObject, "ScopedBow", layer);
        var nocked = BuildBowModel(bowObject);
        var (pull, fire) = ArcheryAnimations.ScopedBowClips("Model/Nock");
        var clips = bowObject.AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            p.AddClip(pull);
            p.AddClip(fire);
        });
        bowObject.AddComponent<AudioSource>(s => s.Volume = 1f);

        // The arrow leaves from just under the eye, raised so that it crosses the sight line about 25 m out.
        var launch = sightObject.AddChild("ScopedBowLaunch", new Vector3(0f, -0.04f, 0.3f));
        launch.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, PlayerRig.MountAim.X * MathF.PI / 180f);

        var bow = bowObject.AddComponent<BowScript2>(b =>
        {
            b.arrowTemplate = PlayerRig.BuildArrowTemplate();
            b.launchPosition = launch;
            b.soundFire = ArcherySounds.Release;
            b.arrowGO = nocked;
            b.cam = view;
            b.animation_ = clips;
            b.animator = holder;
            b.weponsHolder = holder;
        });
        var look = head.AddComponent<SimpleSmoothMouseLook>(l =>
        {
            l.characterBody = root;
            l.bowScript2 = bow;
            l.gameManager = hub;
            l.sensitivity = new Vector2(LookSensitivity, LookSensitivity);
            l.clampInDegrees = LookRange;
        });
        // The arrows come from the scene's pool, made with the scene rather than on the first shot.
        ObjectPool.Of(world);

        BuildHud(root, hint);
        return new ScopedBowRig
        {
            Root = root,
            Look = look,
            Sway = sway,
            View = view,
            Arms = arms,
            Player = player,
            Bow = bow,
            Holder = holder,
            Launch = launch.Transform,
        };
    }

    /// <summary>Carry → raised on "isAiming"; "reload" is the nocking flag the bow's reload sets.</summary>
    public static AnimatorController HolderController()
    {
        var carry = new AnimationClip("ScopedCarry", 1f)
            .AnimatePosition("", [(0f, CarryPosition), (1f, CarryPosition)])
            .AnimateRotation("", [(0f, CarryRotation), (1f, CarryRotation)]);
        var raise = new AnimationClip("ScopedRaise", 0.35f)
            .AnimatePosition("", [(0f, CarryPosition), (0.35f, AimPosition)], CurveInterpolation.Smooth)
            .AnimateRotation("", [(0f, CarryRotation), (0.35f, Vector3.Zero)], CurveInterpolation.Smooth);
        var controller = new AnimatorController("ScopedBowHolder").AddBool(AnimatorParameters.IsAiming).AddBool(AnimatorParameters.Reload);
        var idle = controller.AddState("Carry", carry, loop: true);
        var aimed = controller.AddState("Aimed", raise, loop: false);
        idle.AddTransition(aimed, 0f).WhenTrue(AnimatorParameters.IsAiming);
        aimed.AddTransition(idle, 0.25f).WhenFalse(AnimatorParameters.IsAiming);
        return controller;
    }

    /// <summary>
    /// The bow under <paramref name="bow"/>: the ring sight on the bow's origin (on the sight line
    /// when raised), the riser and limbs to its right, the string drawn by "Model/Nock", and the
    /// nocked arrow on the nock. Returns the nocked arrow's shaft, which the bow hides and shows.
    /// </summary>
    static SceneObject BuildBowModel(SceneObject bow)
    {
        const int layer = LevelLayers.PlayerRig;
        var toFront = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // a Y-axis part turned along the sight line
        ArcheryModels.AddPart(bow, "SightRing", ScopeRing, Palette.Steel, Vector3.Zero, toFront, layer);
        // The arm from the riser's shelf out to the ring, in the plane of the ring.
        var shelf = new Vector3(RiserOffset.X - 0.01f, RiserOffset.Y + 0.02f, 0f);
        var ringEdge = Vector3.Normalize(shelf) * 0.03f;
        var arm = ArcheryModels.AddPart(bow, "SightArm", ArcheryModels.StringPiece, Palette.Steel, (shelf + ringEdge) * 0.5f,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(shelf.Y, shelf.X)), layer);
        arm.Transform.LocalScale = new Vector3((shelf - ringEdge).Length(), 0.007f, 0.01f);

        var model = ArcheryModels.AddChild(bow, "Model", layer, RiserOffset);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        model.Transform.LocalScale = new Vector3(0.72f);
        var nock = PlayerRig.AddStrungBow(model, layer);

        // The nocked arrow along the model's +X (towards the target), its nock on the string.
        float shaftLength = ArcheryModels.ArrowLength - 0.06f;
        var shaft = ArcheryModels.AddPart(nock, "NockedShaft", ArcheryModels.ArrowShaft, Palette.Shaft,
            new Vector3(shaftLength * 0.5f, 0.012f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), layer);
        ArcheryModels.AddPart(shaft, "NockedHead", ArcheryModels.ArrowHead, Palette.Steel, new Vector3(0f, shaftLength * 0.5f + 0.03f, 0f), Quaternion.Identity, layer);
        return shaft;
    }

    // The riser stands right of and below the ring, so the ring is all that sits on the sight line.
    static readonly Vector3 RiserOffset = new(0.13f, -0.11f, 0f);

    static Mesh? scopeRing;
    static Mesh ScopeRing => scopeRing ??= MeshBuilder.Torus(0.03f, 0.0035f, 24, 6);

    // The sight's cross hairs at the centre of the screen, where the zeroed arrow lands about 25 m out.
    static void BuildHud(SceneObject root, string? hint)
    {
        var hud = root.AddChild("ScopedBowHud");
        UIFactory.AddCanvas(hud, 1);
        var ink = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        (string Name, Vector2 Size, Vector2 Offset)[] hairs =
        [
            ("HairLeft", new Vector2(36f, 2f), new Vector2(-30f, 0f)),
            ("HairRight", new Vector2(36f, 2f), new Vector2(30f, 0f)),
            ("HairDown", new Vector2(2f, 36f), new Vector2(0f, -30f)),
            ("HairUp", new Vector2(2f, 24f), new Vector2(0f, 24f)),
        ];
        foreach (var (name, size, offset) in hairs)
            UIFactory.Box(hud, name, new Vector2(0.5f, 0.5f), size, offset).AddComponent<Image>(i =>
            {
                i.Color = ink;
                i.RaycastTarget = false;
            });
        UIFactory.Box(hud, "SightDot", new Vector2(0.5f, 0.5f), new Vector2(4f, 4f)).AddComponent<Image>(i =>
        {
            i.Color = new Color(0.95f, 0.2f, 0.15f, 0.95f);
            i.CornerRadius = 2f;
            i.RaycastTarget = false;
        });
        if (hint is null) return;
        UIFactory.Label(hud, "ScopedBowHint", hint, 18f, new Vector2(0.5f, 0f), new Vector2(900f, 28f), new Vector2(0f, 24f)).Color = Palette.SoftText;
    }
}
