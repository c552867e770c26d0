using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Enemies;
using Fletch.Game.Frontend;
using Fletch.Game.Hud;
using Fletch.Game.Locomotion;
using Fletch.Game.Weaponkit;

namespace Fletch.Game.Scenes;

/// <summary>
/// The free range (build index 4): a yard to walk with the first-person controller, with a
/// gravel path, a timber stage with steps up and ledges to walk off, loose crates, two weapon
/// displays (the kit bow and the crossbow), and four shooting lanes whose panels are tagged
/// "Generic", "Concrete", "Invisible" and "Projectile" in front of a stone backstop. The open
/// yard east of the path (around <see cref="OpenYard"/>) is kept clear for turrets and volleys.
/// Three arms models on keys 1 to 3, each with both arms syncs, so the animator-driven bow and
/// the clip-driven crossbow play on whichever arms are in view; V cycles the sleeves.
/// </summary>
public static class RangeScene
{
    /// <summary>Where the player's capsule centre starts, its feet a little above the ground it lands on.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0.95f, -2f);

    public static readonly Vector3 BowDisplay = new(3.5f, 0f, 4f);
    public static readonly Vector3 CrossbowDisplay = new(3.5f, 0f, 10f);

    /// <summary>Where the physics bow's station stands, in line with the "Generic" lane.</summary>
    public static readonly Vector3 PhysicsBowSpot = new(-4.5f, 0f, 13f);

    /// <summary>The middle of the empty yard, 16 m square, kept for turrets and a volley formation.</summary>
    public static readonly Vector3 OpenYard = new(20f, 0f, 20f);

    /// <summary>The lanes' first panels stand here; lanes run along +Z, 3 m apart.</summary>
    public const float LaneStart = 22f;

    public const float BackstopZ = LaneStart + 8f;
    public const float TimberWallZ = LaneStart + 10.5f;

    public static readonly (string Tag, float X)[] Lanes = [(Tags.Generic, -4.5f), (Tags.Concrete, -1.5f), (Tags.Invisible, 1.5f), (Tags.Projectile, 4.5f)];

    const float EyeAboveCentre = 0.7f;
    const int RigLayer = LevelLayers.PlayerRig;

    public static void Build(World world)
    {
        RangeOutdoors.DaySky(world, 0.012f);
        RangeOutdoors.Sun(world, 46f, 38f);

        BuildGround(world);
        BuildStage(world, new Vector3(-7f, 0f, 8f));
        BuildCrates(world);
        BuildLanes(world);
        Vector3[] trees = [new(-16f, 0f, 4f), new(-18f, 0f, 18f), new(-14f, 0f, 34f), new(10f, 0f, 38f), new(32f, 0f, 8f), new(32f, 0f, 32f), new(-6f, 0f, -12f), new(8f, 0f, -14f)];
        foreach (var p in trees) RangeProps.Tree(world, p, Palette.Leaves);
        RangeProps.Rock(world, 0.7f, 6, new Vector3(-3f, 0.2f, -6f), new Vector3(1.2f, 0.6f, 1f));

        var player = BuildPlayer(world, out var view, out var quiver);
        BuildBowStation(world, player);
        BuildDisplay(world, "Bow Display", BowDisplay, KitWeapons.BowId, "KIT BOW");
        BuildDisplay(world, "Crossbow Display", CrossbowDisplay, KitWeapons.CrossbowId, "CROSSBOW");
        BuildHud(world, quiver);
        BuildEnemyYard(world, player);
        BuildSupplyDressing(world);
        _ = player;
        _ = view;
    }

    // Behind the start, right of the path: an old mine track with its cart, and an iron-banded
    // chest by the bow rack; solid, so the walker goes round them.
    static void BuildSupplyDressing(World world)
    {
        var track = world.CreateObject("Mine Track");
        track.Transform.Position = new Vector3(6f, 0f, -8f);
        CartModel.BuildTrack(track, 8f);
        var cart = CartModel.BuildCart(track);
        cart.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        cart.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.2f, 1f, 1f); c.Center = new Vector3(0f, 0.6f, 0f); });

        var chest = ChestModel.Build(world.CreateObject("Supply"));
        chest.Transform.Position = PhysicsBowSpot + new Vector3(-3.1f, 0f, 0.6f);
        chest.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(ChestModel.Width, ChestModel.BodyHeight, ChestModel.Depth);
            c.Center = new Vector3(0f, ChestModel.BodyHeight / 2f, 0f);
        });
    }

    // The yard east of the path: a twin-muzzle turret tower that shoots back at whoever walks
    // within its reach, and a formation of archers formed by walking into the ground behind them.
    static void BuildEnemyYard(World world, SceneObject player)
    {
        world.CreateObject("EventManager").AddComponent<EventManager>();
        EnemyTemplates.AddPlayerPresence(player);
        var yard = world.CreateObject("Enemy Yard");
        yard.Transform.Position = OpenYard;
        EnemyTemplates.AddTurretTower(yard, new Vector3(5f, 0f, 6f), muzzles: 2);
        EnemyTemplates.AddVolleyFormation(yard, new Vector3(-3f, 0f, 2f), Quaternion.Identity);
    }

    static SceneObject Solid(World world, string name, Vector3 size, Color color, Vector3 position, string tag = "Untagged")
    {
        var obj = RangeProps.Prop(world, name, MeshBuilder.Box(size), color, position);
        obj.Tag = tag;
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        return obj;
    }

    static void Surface(SceneObject obj, AudioClip[] steps) => obj.AddComponent<FootstepSurface>(s => s.footsteps = [.. steps]);

    static void BuildGround(World world)
    {
        var grass = Solid(world, "Ground", new Vector3(90f, 1f, 90f), Palette.Grass, new Vector3(8f, -0.5f, 15f));
        Surface(grass, SoundBank.FootstepsGrass);
        // The gravel path from the start to the lanes, a little proud of the grass.
        var path = Solid(world, "Gravel Path", new Vector3(3f, 0.04f, 20f), new Color(0.66f, 0.63f, 0.58f), new Vector3(0f, 0.02f, 9f));
        Surface(path, SoundBank.FootstepsGravel);
    }

    // A timber stage 1 m high: three steps up on its east side, open ledges on the others.
    static void BuildStage(World world, Vector3 centre)
    {
        var deck = Solid(world, "Stage", new Vector3(4f, 1f, 6f), Palette.Wood, centre + new Vector3(0f, 0.5f, 0f));
        Surface(deck, SoundBank.FootstepsWood);
        // The steps are drawn; underfoot they are one even ramp from the ground to the deck's edge,
        // so the capsule walks up them without catching on each nose.
        for (int i = 0; i < 3; i++)
        {
            float h = 0.25f * (i + 1);
            RangeProps.Prop(world, "Stage Step", MeshBuilder.Box(new Vector3(0.5f, h, 2f)), Palette.LimbWood, centre + new Vector3(2f + 0.25f + 0.5f * (2 - i), h / 2f, 0f));
        }
        var bottom = centre + new Vector3(3.75f, 0f, 0f);
        var top = centre + new Vector3(2f, 1f, 0f);
        var slope = top - bottom;
        float angle = MathF.Atan2(slope.Y, -slope.X);
        var ramp = world.CreateObject("Stage Steps");
        var normal = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f);
        ramp.Transform.Position = (top + bottom) / 2f - normal * 0.1f;
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle);
        ramp.AddComponent<BoxCollider>(c => c.Size = new Vector3(slope.Length(), 0.2f, 2f));
        Surface(ramp, SoundBank.FootstepsWood);
        for (int i = 0; i < 4; i++)
            RangeProps.Prop(world, "Stage Post", MeshBuilder.Box(new Vector3(0.15f, 1.6f, 0.15f)), Palette.RiserWood,
                centre + new Vector3(i % 2 == 0 ? -1.9f : 1.9f, 1.8f, i < 2 ? -2.9f : 2.9f));
    }

    static void BuildCrates(World world)
    {
        Vector3[] spots = [new(-2.5f, 0.3f, 3f), new(-3.3f, 0.3f, 3.6f), new(-2.8f, 0.9f, 3.3f), new(1.8f, 0.3f, 15f)];
        var mesh = MeshBuilder.Box(new Vector3(0.6f));
        foreach (var p in spots)
        {
            var crate = RangeProps.Prop(world, "Crate", mesh, Palette.LimbWood, p);
            crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f));
            crate.AddComponent<RigidBody>(b => b.Mass = 2f);
        }
    }

    // Each lane: its kind's panels (three "Generic" boards; "Concrete" then "Generic"; a pane of
    // "Invisible" glass; a "Projectile" screen of shafts), a sign, and the stone backstop behind all.
    static void BuildLanes(World world)
    {
        foreach (var (tag, x) in Lanes)
        {
            switch (tag)
            {
                case Tags.Generic:
                    for (int i = 0; i < 3; i++) Solid(world, "Board", new Vector3(2f, 2f, 0.08f), Palette.Wood, new Vector3(x, 1f, LaneStart + 2.5f * i), Tags.Generic);
                    break;
                case Tags.Concrete:
                    Solid(world, "Slab", new Vector3(2f, 2f, 0.25f), Palette.Stone, new Vector3(x, 1f, LaneStart), Tags.Concrete);
                    Solid(world, "Board", new Vector3(2f, 2f, 0.08f), Palette.Wood, new Vector3(x, 1f, LaneStart + 2.5f), Tags.Generic);
                    break;
                case Tags.Invisible:
                    var glass = Solid(world, "Glass", new Vector3(2f, 2f, 0.04f), new Color(0.75f, 0.88f, 0.95f, 0.3f), new Vector3(x, 1f, LaneStart), Tags.Invisible);
                    glass.GetComponent<MeshRenderer>()!.Material!.Transparent = true;
                    break;
                default:
                    var screen = Solid(world, "Shaft Screen", new Vector3(2f, 2f, 0.05f), Palette.Straw, new Vector3(x, 1f, LaneStart), Tags.Projectile);
                    screen.GetComponent<MeshRenderer>()!.Material = Materials.Solid(new Color(0.86f, 0.74f, 0.42f), "Shaft Screen");
                    break;
            }
            var sign = RangeProps.Prop(world, "Lane Sign", MeshBuilder.Text(tag.ToUpperInvariant(), 0.22f), Palette.Paint, new Vector3(x, 2.4f, LaneStart - 0.1f));
            _ = sign;
        }
        // A stone wall, then a timber wall: a missile that got through everything in its lane with
        // the whole budget spends 2 in the stone and the last in the timber.
        Solid(world, "Backstop", new Vector3(14f, 3f, 0.6f), Palette.Stone, new Vector3(0f, 1.5f, BackstopZ), Tags.Concrete);
        Solid(world, "Timber Wall", new Vector3(14f, 3.4f, 0.3f), Palette.RiserWood, new Vector3(0f, 1.7f, TimberWallZ), Tags.Generic);
    }

    // The physics bow on its rack, with its own quiver, facing the "Generic" lane; B steps from
    // walking to the bow and back.
    static void BuildBowStation(World world, SceneObject walker)
    {
        var rackWood = MeshBuilder.Box(new Vector3(0.1f, 1.5f, 0.1f));
        foreach (float dx in new[] { -0.7f, 0.7f })
            RangeProps.Prop(world, "Rack Post", rackWood, Palette.RiserWood, PhysicsBowSpot + new Vector3(-1.6f + dx, 0.75f, 0.6f));
        RangeProps.Prop(world, "Rack Bar", MeshBuilder.Box(new Vector3(1.6f, 0.08f, 0.12f)), Palette.Wood, PhysicsBowSpot + new Vector3(-1.6f, 1.3f, 0.6f));
        var quiverProp = RangeProps.Prop(world, "Rack Quiver", MeshBuilder.Cylinder(0.09f, 0.6f, 8), ArmsModel.Bracer, PhysicsBowSpot + new Vector3(-1.2f, 0.95f, 0.68f));
        quiverProp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
        var station = PhysicsBowRig.Build(world, PhysicsBowSpot);
        if (station.Root.Transform.FindDeep("PhysicsBowHint")?.SceneObject.GetComponent<TextLabel>() is { } hint)
            hint.Text = "Hold to draw, let go to loose  ·  B: back to walking";
        world.CreateObject("Rigs").AddComponent<Fletch.Game.Bow.RigSwitch>(r => r.rigs = [walker, station.Root]);
    }

    static void BuildDisplay(World world, string name, Vector3 foot, int weaponId, string caption)
    {
        Solid(world, name + " Pedestal", new Vector3(0.8f, 1f, 0.8f), Palette.Stone, foot + new Vector3(0f, 0.5f, 0f));
        var black = Materials.Solid(new Color(0.08f, 0.08f, 0.09f), "Label Black");
        var red = Materials.Solid(new Color(0.85f, 0.12f, 0.1f), "Label Red");
        var label = world.CreateObject(name + " Label");
        label.Transform.Position = foot + new Vector3(-0.41f, 0.6f, 0f);
        label.Transform.Rotation = RangeProps.Turn(0f, 90f);
        var labelRenderer = label.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Text(caption, 0.09f); r.Material = black; });

        var display = world.CreateObject(name);
        display.Tag = Tags.WeaponAtDisplay;
        display.Transform.Position = foot + new Vector3(0f, 1.35f, 0f);
        // Upright and round, so the reach of the spinning trigger is the same whichever way it faces.
        display.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1.3f;
            c.Height = 3f;
        });
        display.AddComponent<WeaponAtDisplay>(d =>
        {
            d.weaponID = weaponId;
            d.rotationSpeed = 60;
            d.label = labelRenderer;
            d.redFontMaterial = red;
            d.blackFontMaterial = black;
        });
        // What spins on the pedestal: the weapon's likeness, drawn in the world.
        var likeness = world.CreateObject("Likeness", display.Transform);
        if (weaponId == KitWeapons.BowId)
        {
            likeness.Transform.LocalScale = new Vector3(1.3f);
            PlayerRig.BuildBowModel(likeness);
            SetLayer(likeness, 0);
        }
        else
        {
            RangeProps.Part(likeness, "Stock", MeshBuilder.Box(new Vector3(0.08f, 0.09f, 0.8f)), Palette.RiserWood, Vector3.Zero, Quaternion.Identity);
            RangeProps.Part(likeness, "Prod", MeshBuilder.Box(new Vector3(0.8f, 0.05f, 0.06f)), Palette.Iron, new Vector3(0f, 0.05f, 0.35f), Quaternion.Identity);
        }
    }

    static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.SceneObject, layer);
    }

    static SceneObject BuildPlayer(World world, out Camera view, out AmmoCnt quiver)
    {
        var player = world.CreateObject("PlayerController");
        player.Tag = Tags.Player;
        player.Transform.Position = PlayerStart;
        player.AddComponent<CharacterMover>(m =>
        {
            m.Radius = 0.35f;
            m.Height = 1.8f;
            m.StepOffset = 0.35f;
        });
        player.AddComponent<AudioSource>(s => s.Volume = 0.7f);
        quiver = player.AddComponent<AmmoCnt>(a => a.arrowQuiver = 40);
        var look = player.AddComponent<Kestrel_MouseLook>();

        var eyes = world.CreateObject(SceneNames.FirstPersonCharacter, player.Transform);
        eyes.Tag = Camera.MainCameraTag;
        eyes.Transform.LocalPosition = new Vector3(0f, EyeAboveCentre, 0f);
        view = RigCameras.AddView(eyes, 62f, RigLayer);
        RigCameras.AddArms(eyes, "ArmsCamera", RigLayer);

        var rig = ArcheryModels.AddChild(eyes, "Arms Rig", RigLayer);
        rig.AddComponent<PlayerSyncLegacy>();
        var allArms = new List<ArmsManager>();
        string[] names = ["Archer Arms", "Hunter Arms", "Bare Arms"];
        for (int i = 0; i < names.Length; i++) allArms.Add(BuildArms(rig, names[i], i));

        var container = ArcheryModels.AddChild(allArms[0].weaponMountPoint!, "Weapons", RigLayer);
        var impact = KitWeapons.ImpactTemplate();
        var bow = KitWeapons.Bow(container, KitWeapons.MissileTemplate(impact), view);
        var crossbow = KitWeapons.Crossbow(container, KitWeapons.MissileTemplate(KitWeapons.ImpactTemplate(0.55f), 0.55f));
        for (int i = 1; i < allArms.Count; i++) allArms[i].SceneObject.SetActive(false);

        player.AddComponent<PlayerManager>(m =>
        {
            m.allWeapons = [bow.GetComponent<WeaponId>()!, crossbow.GetComponent<WeaponId>()!];
            m.startingGunIndex = 0;
            m.allArms = allArms;
            m.weaponsContainer = container;
        });
        player.AddComponent<Kestrel_FirstPersonController>(c =>
        {
            c.m_MouseLook = look;
            c.m_WalkSpeed = 4f;
            c.m_RunSpeed = 8f;
            c.m_StepInterval = 5f;
            c.m_FootstepSounds = [.. SoundBank.FootstepsGrass];
            c.m_LandSound = SoundBank.LandingThud;
        });
        return player;
    }

    // One arms model: the jointed arms, their sleeves as one skinned mesh, a grip in the left
    // hand for the weapons, an animator with its sync and a clip player with the crossbow clips.
    static ArmsManager BuildArms(SceneObject rig, string name, int variant)
    {
        var holder = ArcheryModels.AddChild(rig, name, RigLayer);
        var arms = ArmsModel.Build(holder);
        // The hunter wears heavier sleeves; the bare arms go without forearm sleeves.
        foreach (var sleeve in FindAll(arms, "Sleeve"))
        {
            if (variant == 1) sleeve.Transform.LocalScale *= new Vector3(1.18f, 1f, 1.18f);
            if (variant == 2 && sleeve.Transform.Parent!.SceneObject.Name == "Forearm") sleeve.SetActive(false);
        }
        var skins = ArmsSkins.Materials(name);
        if (variant == 2) (skins[0], skins[2]) = (skins[2], skins[0]);
        ArmsSkins.Sleeves(arms, skins[0]);
        var grip = ArcheryModels.AddChild(arms.Transform.Find("LeftArm/UpperArm/Forearm/Hand")!.SceneObject, "WeaponMount", RigLayer, new Vector3(0.01f, 0.0f, 0.05f));
        arms.AddComponent<Animator>();
        arms.AddComponent<PlayerSyncAnimator>();
        arms.AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            foreach (var clip in ArmsAnimations.CrossbowClips()) p.AddClip(clip);
        });
        return arms.AddComponent<ArmsManager>(a =>
        {
            a.weaponMountPoint = grip;
            a.allSkins = skins;
        });
    }

    static List<SceneObject> FindAll(SceneObject root, string name)
    {
        var found = new List<SceneObject>();
        void Walk(Transform t)
        {
            if (t.SceneObject.Name == name) found.Add(t.SceneObject);
            foreach (var c in t.Children) Walk(c);
        }
        Walk(root.Transform);
        return found;
    }

    static void BuildHud(World world, AmmoCnt quiver)
    {
        var canvas = world.CreateObject("RangeCanvas");
        UIFactory.AddCanvas(canvas);
        // Everything but the way back to the menu belongs to the walker, and goes while the physics bow is in hand.
        var root = canvas.AddChild("WalkerHud");
        root.AddComponent<UIRect>().Stretch();
        var walkerGroup = root.AddComponent<FadeGroup>(g => g.BlocksInput = false);
        var panel = UIFactory.Panel(root, "WeaponPanel", new(0f, 1f), new(300f, 108f), new(24f, -24f));
        UIFactory.Label(panel, "WeaponCaption", "Weapon", 18f, new(0f, 1f), new(260f, 26f), new(16f, -12f), TextAnchor.MiddleLeft).Color = Palette.SoftText;
        var weapon = UIFactory.Label(panel, "WeaponName", "", 30f, new(0f, 1f), new(260f, 36f), new(16f, -38f), TextAnchor.MiddleLeft);
        weapon.Color = UIFactory.Accent;
        var quiverPanel = UIFactory.Panel(root, "QuiverPanel", new(1f, 1f), new(200f, 108f), new(-24f, -24f));
        UIFactory.Label(quiverPanel, "QuiverCaption", "Quiver", 18f, new(0f, 1f), new(170f, 26f), new(16f, -12f), TextAnchor.MiddleLeft).Color = Palette.SoftText;
        var arrows = UIFactory.Label(quiverPanel, "QuiverCount", "", 40f, new(0f, 1f), new(170f, 44f), new(16f, -40f), TextAnchor.MiddleLeft);
        arrows.Color = UIFactory.Accent;
        UIFactory.Label(root, "Crosshair", "+", 30f, new(0.5f, 0.5f), new(40f, 40f));
        UIFactory.Label(root, "Hints", "W A S D walk  ·  Shift run  ·  E take the weapon on display  ·  right button aim  ·  left button shoot  ·  1-3 arms  ·  V sleeves  ·  B physics bow  ·  Esc frees the mouse",
            15f, new(0.5f, 0f), new(1200f, 26f), new(0f, 18f)).Color = new Color(0.95f, 0.95f, 0.95f, 0.85f);
        var back = UIFactory.Button(canvas, "Menu Button", "Menu", new(1f, 0f), new(140f, 48f), new(-24f, 56f));
        back.Colors = MenuScene.ButtonColors;
        back.OnClick.Bind(back.SceneObject.AddComponent<SceneLink>(l => l.buildIndex = GameScenes.Menu), nameof(SceneLink.Load));
        canvas.AddComponent<RangeHud>(h =>
        {
            h.weaponLabel = weapon;
            h.quiverLabel = arrows;
            h.quiver = quiver;
            h.walkerHud = walkerGroup;
        });
    }
}
