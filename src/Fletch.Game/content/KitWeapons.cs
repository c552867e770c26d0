/*
 * Builds the scene objects and the string animation behind two hand-held weapons, entirely in
 * code. A caller makes an impact template first, passes it to the missile template, then hands
 * that missile to the bow or crossbow builder, which only stores the reference for its weapon
 * component. The bow carries an animator whose clips move its nock and raise "EmptySlot" events,
 * while the crossbow has no animator here and instead hands over a set of arms clips. Held parts
 * go on the rig layer, and loosed arrows and impacts on layer 0.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Weaponkit;

namespace Fletch.Game.Content;

/// <summary>
/// The weapon kit's weapons and what they shoot: the kit bow (its own animator draws the string
/// and shows or hides the nocked arrow through "EmptySlot"), the crossbow, the missile they
/// loose and the arrow it leaves where it stops. Weapons are built in the left hand's grip.
/// </summary>
public static class KitWeapons
{
    public const int BowId = 1;
    public const int CrossbowId = 2;

    /// <summary>
    /// LevelLayers has this layer drawn by the arms camera only, so the missile and impact pass 0
    /// to BuildArrow instead.
    /// </summary>
    const int Layer = LevelLayers.PlayerRig;

    /// <summary>The missile: <see cref="Missile"/> and an arrow lying along its local −Y (its flight once it has rolled).</summary>
    public static SceneObject MissileTemplate(SceneObject impact, float length = 1f)
    {
        var missile = new SceneObject("KitArrow");
        var model = new SceneObject("Model", missile.Transform);
        // A quarter turn about X takes the model's +Z, where its point lies, to the missile's −Y.
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // The scale sits on the model, leaving the missile root at scale 1. Give ImpactTemplate
        // the same length, or the arrow changes size when it lands.
        model.Transform.LocalScale = new Vector3(length);
        ArcheryModels.BuildArrow(model, "Arrow", 0);
        missile.AddComponent<Missile>(m => m.missileHitObject = impact);
        return missile;
    }

    /// <summary>Where a missile stopped: its arrow stuck in the surface, the point a little inside.</summary>
    public static SceneObject ImpactTemplate(float length = 1f)
    {
        var impact = new SceneObject("ArrowImpact");
        var model = new SceneObject("Model", impact.Transform);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        model.Transform.LocalScale = new Vector3(length);
        // Sunk 0.12 m: the point is ArrowPointAhead ahead of the model's origin along the flight.
        model.Transform.LocalPosition = new Vector3(0f, (ArcheryModels.ArrowPointAhead - 0.12f) * length, 0f);
        // The depth scales with length: the point ends ArrowPointAhead × length along −Y from the
        // model, which was shifted up by (ArrowPointAhead − 0.12) × length, so it lies 0.12 ×
        // length below the root. At length 0.5 that is 0.06 m.
        ArcheryModels.BuildArrow(model, "Arrow", 0);
        return impact;
    }

    /// <summary>The kit bow's own state machine: the string at rest, drawn, loosed and checked.</summary>
    public static AnimatorController BowStrings()
    {
        var rest = new Vector3(ArcheryModels.NockRest, 0f, 0f);
        var drawn = new Vector3(ArcheryModels.NockDrawn * 0.85f, 0f, 0f);
        // This path is resolved from the bow root that holds the animator, so it must match the
        // names in the built bow model; Bow looks up the same "Nock" child.
        const string nock = "Model/Nock";
        var idle = new AnimationClip("KitBow_Idle", 1f).AnimatePosition(nock, [(0f, rest), (1f, rest)]);
        // The value 1 marks the slot empty and 0 marks it filled. Idle raises it again on entry,
        // so a draw that is abandoned also clears the arrow.
        idle.AddEvent(0f, "EmptySlot", 1);
        // The string waits at rest for the first 0.3 s and only then travels back, so DrawSeconds
        // has to stay above 0.3 to keep the keys in order.
        var draw = new AnimationClip("KitBow_Draw", ArmsAnimations.DrawSeconds).AnimatePosition(nock, [(0f, rest), (0.3f, rest), (ArmsAnimations.DrawSeconds, drawn)], CurveInterpolation.Smooth);
        draw.AddEvent(0f, "EmptySlot", 0);
        var hold = new AnimationClip("KitBow_Hold", 1f).AnimatePosition(nock, [(0f, drawn), (1f, drawn)]);
        // The nock springs 0.02 past rest along +X, the way the nocked arrow points, by 0.05 s,
        // then settles by 0.25 s.
        var loose = new AnimationClip("KitBow_Loose", 0.25f).AnimatePosition(nock, [(0f, drawn), (0.05f, rest + new Vector3(0.02f, 0f, 0f)), (0.25f, rest)]);
        loose.AddEvent(0f, "EmptySlot", 1);
        // The string doesn't move here; the clip only keeps the state busy for as long as
        // ReloadSeconds.
        var check = new AnimationClip("KitBow_Check", ArmsAnimations.ReloadSeconds).AnimatePosition(nock, [(0f, rest), (ArmsAnimations.ReloadSeconds, rest)]);

        var controller = new AnimatorController("KitBow")
            .AddBool(AnimatorParameters.IsAimed).AddBool(AnimatorParameters.FirePressed)
            .AddTrigger(AnimatorParameters.FireTrigger).AddTrigger(AnimatorParameters.ReloadTrigger);
        var sIdle = controller.AddState("Idle", idle, loop: true);
        var sDraw = controller.AddState("Draw", draw, loop: false);
        var sHold = controller.AddState("Hold", hold, loop: true);
        var sLoose = controller.AddState("Loose", loose, loop: false);
        var sCheck = controller.AddState("Check", check, loop: false);
        sIdle.AddTransition(sDraw, 0.05f).WhenTrue(AnimatorParameters.IsAimed);
        sDraw.AddTransition(sIdle, 0.1f).WhenFalse(AnimatorParameters.IsAimed);
        // No blend is needed, as Draw ends on the pose that Hold keeps and Loose starts from.
        sDraw.AddTransition(sHold, 0f).AfterExitTime(1f);
        // Only Hold leaves on FireTrigger, so a shot needs the whole draw to have played.
        sHold.AddTransition(sLoose, 0f).WhenTrue(AnimatorParameters.FireTrigger);
        sHold.AddTransition(sIdle, 0.1f).WhenFalse(AnimatorParameters.IsAimed);
        // When Loose ends with the aim still held, both this transition and the next one qualify;
        // this one is added first and leads straight into another draw.
        sLoose.AddTransition(sDraw, 0.05f).AfterExitTime(1f).WhenTrue(AnimatorParameters.IsAimed);
        sLoose.AddTransition(sIdle, 0.05f).AfterExitTime(1f);
        // A check starts from Idle alone, so it can't interrupt a draw or a held string.
        sIdle.AddTransition(sCheck, 0f).WhenTrue(AnimatorParameters.ReloadTrigger);
        sCheck.AddTransition(sIdle, 0f).AfterExitTime(1f);
        return controller;
    }

    /// <summary>The kit bow under the weapons container, with its id, own animator and nocked arrow.</summary>
    public static BowControlAnimator Bow(SceneObject container, SceneObject missile, Camera view)
    {
        var bow = ArcheryModels.AddChild(container, "KitBow", Layer, new Vector3(0f, 0.01f, 0.04f));
        bow.Transform.LocalScale = new Vector3(0.85f);
        bow.AddComponent<WeaponId>(w => { w.weaponID = BowId; w.weaponName = "Kit bow"; });
        var model = PlayerRig.BuildBowModel(bow);
        var nockPoint = model.Transform.Find("Nock")!.SceneObject;
        // Being a child of the nock, the arrow rides along with the string as the clips move it.
        var nocked = ArcheryModels.AddChild(nockPoint, "NockedArrow", Layer);
        nocked.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The offset is the length of arrow behind the model's origin, which puts the tail on the
        // nock once +Z has been turned to +X.
        nocked.Transform.LocalPosition = new Vector3(ArcheryModels.ArrowLength - ArcheryModels.ArrowPointAhead, 0.012f, 0.024f);
        ArcheryModels.BuildArrow(nocked, "Model", Layer);
        // Hidden until the Draw clip's event reports the slot filled.
        nocked.SetActive(false);
        // Attached to the bow root and not to the nock, so the launch point stays put while the
        // string moves.
        var mount = ArcheryModels.AddChild(bow, "MountPoint", Layer, new Vector3(0f, 0.05f, 0.5f));
        var audio = bow.AddComponent<AudioSource>(s => s.Volume = 0.9f);
        bow.AddComponent<Animator>(a => a.Controller = BowStrings());
        return bow.AddComponent<BowControlAnimator>(b =>
        {
            b.arrow = missile;
            b.mountPoint = mount.Transform;
            b.attachedArrow = nocked;
            b.properArmsAnimation = ArmsAnimations.BowArms();
            b.TakeSound = FeedbackSounds.UiClick;
            b.FireSound = ArcherySounds.Release;
            b.Source = audio;
            b.aimSmooth = 4f;
        });
    }

    /// <summary>The crossbow under the weapons container: stock, prod, string, a bolt laid while loaded.</summary>
    public static Crossbow Crossbow(SceneObject container, SceneObject bolt)
    {
        var root = ArcheryModels.AddChild(container, "Crossbow", Layer, new Vector3(0.1f, 0.02f, 0.12f));
        root.Transform.LocalRotation = Fletch.Engine.Maths.MathX.Euler(-8f, 24f, 8f);
        root.AddComponent<WeaponId>(w => { w.weaponID = CrossbowId; w.weaponName = "Crossbow"; });
        ArcheryModels.AddPart(root, "Stock", MeshBuilder.Box(new Vector3(0.06f, 0.07f, 0.62f)), Palette.RiserWood, new Vector3(0f, 0f, 0.05f), Quaternion.Identity, Layer);
        ArcheryModels.AddPart(root, "Prod", MeshBuilder.Box(new Vector3(0.62f, 0.035f, 0.045f)), Palette.Iron, new Vector3(0f, 0.035f, 0.33f), Quaternion.Identity, Layer);
        ArcheryModels.AddPart(root, "String", MeshBuilder.Box(new Vector3(0.6f, 0.006f, 0.006f)), Palette.StringColor, new Vector3(0f, 0.045f, 0.2f), Quaternion.Identity, Layer);
        ArcheryModels.AddPart(root, "Latch", MeshBuilder.Box(new Vector3(0.03f, 0.04f, 0.05f)), Palette.Iron, new Vector3(0f, -0.05f, -0.05f), Quaternion.Identity, Layer);
        var loaded = ArcheryModels.AddChild(root, "LoadedBolt", Layer, new Vector3(0f, 0.05f, 0.05f));
        var boltModel = ArcheryModels.BuildArrow(loaded, "Model", Layer);
        // This halves only the bolt seen on the stock; the size of the one in flight comes from
        // the length its own template was built with.
        boltModel.Transform.LocalScale = new Vector3(0.5f);
        var mount = ArcheryModels.AddChild(root, "MountPoint", Layer, new Vector3(0f, 0.06f, 0.45f));
        var audio = root.AddComponent<AudioSource>(s => s.Volume = 0.9f);
        // The order matters: idle, raise, lower, fire, reload. The clips are picked by index
        // below, so a reordering in CrossbowClips would still compile but play the wrong motion.
        var clips = ArmsAnimations.CrossbowClips();
        return root.AddComponent<Crossbow>(c =>
        {
            c.bolt = bolt;
            c.mountPoint = mount.Transform;
            c.loadedBolt = loaded;
            c.TakeSound = SoundBank.MetalClank;
            c.FireSound = SoundBank.CrossbowThunk;
            c.Source = audio;
            c.weaponAnimations = new WeaponAnimations
            {
                Arms_Idle = clips[0],
                Arms_Raise = clips[1],
                Arms_Lower = clips[2],
                Arms_Fire = clips[3],
                Arms_Reload = clips[4],
            };
        });
    }
}
