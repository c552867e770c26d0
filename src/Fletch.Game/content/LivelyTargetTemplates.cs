using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Targets;
using static Fletch.Game.Content.PropParts;

namespace Fletch.Game.Content;

/// <summary>
/// Templates of the targets with a life of their own, each standing on its origin and facing −z:
/// a launcher that tosses a clay disc, a straw figure that burns, and a trap house whose bell
/// flushes pigeons. The disc and the figure count one downed target each; the pigeons count nothing.
/// </summary>
public static class LivelyTargetTemplates
{
    public static readonly Color DiscOrange = new(0.92f, 0.45f, 0.15f);

    /// <summary>Where the disc rests above the launcher's mouth, and the launcher's height.</summary>
    public const float LauncherHeight = 0.9f;
    public const float DiscRest = LauncherHeight + 0.45f;

    /// <summary>The disc's mass and the launcher's upward impulse: 8 m/s, a toss of about 3.3 m.</summary>
    public const float DiscMass = 3f;
    public const float LaunchImpulse = 24f;

    /// <summary>How many pigeons one ring of the bell flushes.</summary>
    public const int PigeonsPerRing = 3;

    /// <summary>A pigeon's mass: the house's kick of 12 sends it off at about 8 m/s.</summary>
    public const float PigeonMass = 1.5f;

    /// <summary>Where the straw figure's body stands, and how tall it is.</summary>
    public const float FigureFoot = 0.55f;
    public const float FigureHeight = 1.45f;

    static readonly Vector2[] FigureProfile = [new(0f, 0f), new(0.2f, 0f), new(0.27f, 0.3f), new(0.3f, 0.65f), new(0.22f, 0.95f), new(0.09f, 1.02f), new(0.16f, 1.12f), new(0.17f, 1.28f), new(0.1f, 1.4f), new(0f, FigureHeight)];

    /// <summary>
    /// A trap launcher ("Disc Launcher", <see cref="ThrowTarget"/>) and its clay disc ("Clay Disc",
    /// tagged "Fracturer", a <see cref="TargetBreak"/>): 2 s after start the disc is tossed
    /// straight up with a spin, caught in the launcher's mouth as it falls back, and tossed again
    /// 2 s later.
    /// </summary>
    public static SceneObject DiscLauncher()
    {
        var root = new SceneObject("Disc Launcher");
        SolidBox(root, "Base", new Vector3(0.8f, 0.2f, 0.8f), Stone, new Vector3(0f, 0.1f, 0f));
        Part(root, "Barrel", MeshBuilder.Lathe([new(0f, 0f), new(0.3f, 0f), new(0.24f, LauncherHeight - 0.2f), new(0f, LauncherHeight - 0.2f)], 12), Iron, new Vector3(0f, 0.2f, 0f));
        Part(root, "Mouth", MeshBuilder.Torus(0.24f, 0.04f, 14, 5), Iron * 1.3f, new Vector3(0f, LauncherHeight, 0f));

        var disc = root.AddChild("Clay Disc", new Vector3(0f, DiscRest, 0f));
        disc.Tag = Tags.Fracturer;
        disc.Layer = LevelLayers.TargetTrigger;
        disc.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Cylinder(0.14f, 0.04f, 16);
            r.Material = Materials.Solid(DiscOrange, "Clay Disc");
        });
        Part(disc, "Dome", MeshBuilder.Cylinder(0.08f, 0.02f, 12), DiscOrange * 0.85f, new Vector3(0f, 0.03f, 0f));
        // A ball round the disc: it turns with the spin, so it reaches the same way all round.
        disc.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.35f;
        });
        disc.AddComponent<RigidBody>(b =>
        {
            b.Mass = DiscMass;
            b.UseGravity = false;
            b.AngularDrag = 0.3f;
        });
        disc.AddComponent<TargetBreak>(t => t.soundObject = BreakableTemplates.ClayBreakSound);

        // The catching trigger fills the mouth below the disc's resting place; its top stays under
        // the resting disc's ball, so the disc at rest is not taken for a catch and tossed twice.
        var mouth = root.AddChild("Catch", new Vector3(0f, LauncherHeight - 0.05f, 0f));
        mouth.Layer = LevelLayers.TargetTrigger;
        mouth.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(0.5f, 0.2f, 0.5f);
        });
        mouth.AddComponent<ThrowTarget>(t =>
        {
            t.objectTarget = disc;
            t.force = LaunchImpulse;
        });
        return root;
    }

    /// <summary>
    /// A straw figure on a stake ("Straw Figure"): the figure ("Figure", <see cref="TargetIgnite"/>,
    /// with <see cref="IsCameraObject"/>) bursts into flame ("Flame": fire and its crackle, looped)
    /// and burns away; the charred stake stays.
    /// </summary>
    public static SceneObject StrawFigure()
    {
        var root = new SceneObject("Straw Figure");
        var charred = new Color(0.3f, 0.2f, 0.13f);
        SolidBox(root, "Stake", new Vector3(0.1f, 2.2f, 0.1f), charred, new Vector3(0f, 1.1f, 0.32f));
        Part(root, "Crossbar", MeshBuilder.Box(new Vector3(1.3f, 0.09f, 0.09f)), charred, new Vector3(0f, FigureFoot + 0.9f, 0.32f));
        var figure = root.AddChild("Figure", new Vector3(0f, FigureFoot, 0f));
        figure.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Lathe(FigureProfile, 10);
            r.Material = Materials.Solid(Straw, "Straw");
        });
        figure.Layer = LevelLayers.TargetTrigger;
        figure.AddComponent<BoxCollider>(c =>
        {
            const float behind = 0.3f;
            c.IsTrigger = true;
            c.Size = new Vector3(0.7f, FigureHeight, TriggerReach + behind);
            c.Center = new Vector3(0f, FigureHeight / 2f, (behind - TriggerReach) / 2f);
        });
        figure.AddComponent<AudioSource>(s => s.Volume = 0.9f);
        figure.AddComponent<IsCameraObject>();

        var flame = figure.AddChild("Flame", new Vector3(0f, 0.1f, 0f));
        flame.AddComponent<ParticleEffect>(p =>
        {
            p.Kind = ParticleKind.Flame;
            p.Rate = 90f;
            p.MaxParticles = 140;
            p.StartSize = 0.55f;
            p.EndSize = 0.1f;
            p.Speed = 1.6f;
            p.Lifetime = 0.9f;
            p.Spread = 0.3f;
        });
        flame.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundBank.FireCrackle;
            s.Loop = true;
            s.PlayOnEnable = true;
            s.Volume = 0.7f;
        });
        flame.SetActive(false);
        figure.AddComponent<TargetIgnite>(t =>
        {
            t.flame = flame;
            t.soundClip = SoundBank.Ignite;
        });
        return root;
    }

    /// <summary>
    /// A trap house ("Trap House", <see cref="TrapHouse"/>) with a bell on a post in front
    /// ("Bell", <see cref="TrapHouseBell"/>): an arrow that rings the bell flushes three pigeons
    /// out of the house's open side, off to the right and up. They count nothing.
    /// </summary>
    public static SceneObject TrapHouse()
    {
        var root = new SceneObject("Trap House");
        var house = root.AddChild("House", new Vector3(0.4f, 0f, 0.3f));
        SolidBox(house, "Walls", new Vector3(1.4f, 1.1f, 1.2f), Wood, new Vector3(0f, 0.55f, 0f));
        Part(house, "Roof", MeshBuilder.Box(new Vector3(1.6f, 0.1f, 1.4f)), DarkWood, new Vector3(0f, 1.2f, 0f), Euler(0f, 0f, 8f));
        Part(house, "Opening", MeshBuilder.Box(new Vector3(0.02f, 0.5f, 0.7f)), new Color(0.08f, 0.06f, 0.05f), new Vector3(0.71f, 0.75f, 0f));
        var spawn = house.AddChild("Spawn Point", new Vector3(0.95f, 0.8f, 0f));
        // Out of the opening to the right, climbing, a little towards the shooter.
        spawn.Transform.LocalRotation = Euler(-28f, 75f, 0f);
        var trap = house.AddComponent<Targets.TrapHouse>(t =>
        {
            t.spawnPoint = spawn.Transform;
            t.pigeon = Pigeon();
            t.minXAngle = 4f;
            t.maxXAngle = 4f;
            t.minYAngle = 0.5f;
            t.maxYAngle = 4f;
        });

        SolidBox(root, "Bell Post", new Vector3(0.1f, 1.9f, 0.1f), DarkWood, new Vector3(-0.8f, 0.95f, 0.1f));
        Part(root, "Bell Arm", MeshBuilder.Box(new Vector3(0.5f, 0.07f, 0.07f)), DarkWood, new Vector3(-0.6f, 1.85f, 0.1f));
        var bell = root.AddChild("Bell", new Vector3(-0.45f, 1.55f, 0.1f));
        Part(bell, "Bronze", MeshBuilder.Lathe([new(0f, 0f), new(0.2f, 0f), new(0.16f, 0.08f), new(0.12f, 0.26f), new(0.06f, 0.3f), new(0f, 0.3f)], 12), Bronze, Vector3.Zero);
        var ring = bell.AddChild("Ring Trigger", new Vector3(0f, 0.15f, 0f));
        Trigger(ring, new Vector2(0.6f, 0.6f), behind: 0.3f);
        ring.AddComponent<AudioSource>(s => s.Volume = 0.8f);
        ring.AddComponent<TrapHouseBell>(b =>
        {
            b.trapHouse = trap;
            b.pigeonCount = PigeonsPerRing;
            b.ringClip = SoundBank.MetalClank;
        });
        return root;
    }

    /// <summary>
    /// The pigeon the trap house flushes: the bird model flapping, a light body that flies on the
    /// line of its kick (no gravity until it is hit), its trigger on the target layer, and its
    /// wing claps as it leaves.
    /// </summary>
    public static SceneObject Pigeon()
    {
        var bird = new SceneObject("Pigeon");
        BirdModel.Build(bird, "Model").Transform.LocalScale = new Vector3(1.6f);
        bird.Layer = LevelLayers.TargetTrigger;
        bird.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.2f;
        });
        bird.AddComponent<RigidBody>(b =>
        {
            b.Mass = PigeonMass;
            b.UseGravity = false;
            b.AngularDrag = 2f;
        });
        bird.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundBank.WingFlaps;
            s.PlayOnEnable = true;
            s.Volume = 0.7f;
        });
        bird.AddComponent<PigeonFlight>(p => p.hitClip = ArcherySounds.Hit);
        return bird;
    }
}
