using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tweens;
using Fletch.Game.Props;
using Fletch.Game.Targets;
using static Fletch.Game.Content.PropParts;

namespace Fletch.Game.Content;

/// <summary>
/// Templates of the targets that shatter or come loose, each standing on its origin and facing
/// −z (the shooting spot): clay pots and glass bottles that burst into fragments of themselves,
/// a water jar that splashes, a pot on a turning wheel, a board hung on chains and straw sacks
/// over a basket. Each counts one downed target (the sacks through the basket).
/// </summary>
public static class BreakableTemplates
{
    public static readonly Color Clay = new(0.72f, 0.38f, 0.22f);
    public static readonly Color ClayDark = new(0.52f, 0.26f, 0.15f);
    public static readonly Color BottleGreen = new(0.22f, 0.5f, 0.3f);
    public static readonly Color BottleAmber = new(0.62f, 0.36f, 0.12f);
    public static readonly Color BottleBlue = new(0.24f, 0.38f, 0.62f);
    public static readonly Color Wicker = new(0.7f, 0.55f, 0.3f);
    public static readonly Color Sacking = new(0.76f, 0.66f, 0.46f);

    /// <summary>Height of a pot's foot above the ground: the top of its stone plinth.</summary>
    public const float PlinthHeight = 1.05f;

    // Profiles (radius, height) that only rise, so the fracturer splits them into convex bands.
    static readonly Vector2[] PotProfile = [new(0f, 0f), new(0.13f, 0f), new(0.2f, 0.1f), new(0.23f, 0.22f), new(0.19f, 0.34f), new(0.11f, 0.41f), new(0.13f, 0.45f), new(0f, 0.45f)];
    static readonly Vector2[] JarProfile = [new(0f, 0f), new(0.18f, 0f), new(0.28f, 0.18f), new(0.3f, 0.36f), new(0.24f, 0.56f), new(0.15f, 0.64f), new(0.18f, 0.68f), new(0f, 0.68f)];
    static readonly Vector2[] BottleProfile = [new(0f, 0f), new(0.065f, 0f), new(0.07f, 0.2f), new(0.055f, 0.25f), new(0.024f, 0.3f), new(0.024f, 0.36f), new(0.029f, 0.37f), new(0f, 0.38f)];

    /// <summary>A sack's mass (kg) and the push of a hit (N, for one physics step).</summary>
    public const float SackMass = 2f;
    public const float SackPush = 300f;

    /// <summary>The board's mass (kg) and the push of a hit (N, for one physics step).</summary>
    public const float BoardMass = 3f;
    public const float BoardPush = 600f;

    static SceneObject? clayBreak, glassBreak, splash;

    /// <summary>The pooled sound of a pot breaking.</summary>
    public static SceneObject ClayBreakSound => clayBreak ??= SoundObject("Clay Break Sound", SoundBank.ClayShatter);

    /// <summary>The pooled sound of a bottle bursting.</summary>
    public static SceneObject GlassBreakSound => glassBreak ??= SoundObject("Glass Break Sound", SoundBank.GlassShatter);

    /// <summary>Water thrown up out of a broken jar, with its splash.</summary>
    public static SceneObject WaterSplash => splash ??= BuildSplash();

    static SceneObject SoundObject(string name, AudioClip clip)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.PlayOnEnable = true;
            s.Volume = 0.9f;
        });
        obj.AddComponent<OneShotEffect>(e => e.lifetime = clip.Length + 0.1f);
        return obj;
    }

    static SceneObject BuildSplash()
    {
        var obj = new SceneObject("Water Splash");
        obj.AddComponent<ParticleEffect>(p =>
        {
            p.Kind = ParticleKind.Splash;
            p.Burst = 60;
            p.MaxParticles = 60;
            p.StartSize = 0.14f;
        });
        obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundBank.Splash;
            s.PlayOnEnable = true;
            s.Volume = 0.8f;
        });
        obj.AddComponent<OneShotEffect>(e => e.lifetime = 1.5f);
        return obj;
    }

    /// <summary>A clay pot ("Clay Pot") on a stone plinth; the pot ("Pot") shatters.</summary>
    public static SceneObject ClayPot()
    {
        var root = new SceneObject("Clay Pot");
        Plinth(root, 0.5f);
        var pot = Breakable(root, "Pot", MeshBuilder.Lathe(PotProfile, 14), Clay, new Vector3(0f, PlinthHeight, 0f), 0.23f, 0.45f, ClayBreakSound);
        Part(pot, "Band", MeshBuilder.Cylinder(0.233f, 0.035f, 14), ClayDark, new Vector3(0f, 0.22f, 0f));
        return root;
    }

    /// <summary>
    /// A water jar ("Water Jar") on a plinth: the jar ("Jar", <see cref="TargetBreak.hasWater"/>)
    /// shatters and throws up its water with a splash.
    /// </summary>
    public static SceneObject WaterJar()
    {
        var root = new SceneObject("Water Jar");
        Plinth(root, 0.7f);
        var jar = Breakable(root, "Jar", MeshBuilder.Lathe(JarProfile, 16), Clay * 0.9f, new Vector3(0f, PlinthHeight, 0f), 0.3f, 0.68f, ClayBreakSound);
        Part(jar, "Water", MeshBuilder.Cylinder(0.13f, 0.01f, 12), new Color(0.3f, 0.5f, 0.7f), new Vector3(0f, 0.675f, 0f));
        var target = jar.GetComponent<TargetBreak>()!;
        target.hasWater = true;
        target.waterParticle = WaterSplash.Transform;
        return root;
    }

    /// <summary>
    /// A shelf of three glass bottles ("Bottle Shelf", with <see cref="Bottle"/>): each bottle
    /// ("Bottle 1" to "Bottle 3", tagged "Bottle") bursts on its own and counts.
    /// </summary>
    public static SceneObject BottleShelf()
    {
        var root = new SceneObject("Bottle Shelf");
        var leg = new Vector3(0.1f, 1.1f, 0.3f);
        SolidBox(root, "Leg", leg, DarkWood, new Vector3(-0.8f, 0.55f, 0f));
        SolidBox(root, "Leg", leg, DarkWood, new Vector3(0.8f, 0.55f, 0f));
        SolidBox(root, "Shelf", new Vector3(1.9f, 0.06f, 0.4f), Wood, new Vector3(0f, 1.13f, 0f));
        Color[] glass = [BottleGreen, BottleAmber, BottleBlue];
        for (int i = 0; i < 3; i++)
        {
            var bottle = Breakable(root, $"Bottle {i + 1}", MeshBuilder.Lathe(BottleProfile, 12), glass[i], new Vector3(-0.55f + 0.55f * i, 1.16f, 0f), 0.09f, 0.38f, GlassBreakSound, scale: 1.4f);
            bottle.Tag = Tags.Bottle;
        }
        root.AddComponent<Bottle>();
        return root;
    }

    /// <summary>
    /// A pot strapped to the rim of a wheel ("Pot Wheel") that turns about the line of fire for
    /// ever (<see cref="TweenGenericRotate"/>). The pot ("Pot", <see cref="TargetBreak.isMechanism"/>)
    /// is linked to the wheel: breaking it switches off the wheel's solid face and its tween
    /// component, and the wheel turns on. Turning about z keeps the pot's trigger reaching
    /// towards the shooter.
    /// </summary>
    public static SceneObject PotWheel()
    {
        const float hub = 2f, arm = 0.95f;
        var root = new SceneObject("Pot Wheel");
        SolidBox(root, "Post", new Vector3(0.22f, hub, 0.22f), DarkWood, new Vector3(0f, hub / 2f, 0.35f));
        var wheel = root.AddChild("Wheel", new Vector3(0f, hub, 0f));
        Part(wheel, "Rim", MeshBuilder.Torus(arm + 0.2f, 0.05f, 28, 5), Wood, new Vector3(0f, 0f, 0.12f), Euler(90f, 0f, 0f));
        Part(wheel, "Spoke", MeshBuilder.Box(new Vector3(0.12f, (arm + 0.2f) * 2f, 0.08f)), DarkWood, new Vector3(0f, 0f, 0.12f));
        Part(wheel, "Spoke", MeshBuilder.Box(new Vector3((arm + 0.2f) * 2f, 0.12f, 0.08f)), DarkWood, new Vector3(0f, 0f, 0.12f));
        Part(wheel, "Hub", MeshBuilder.Cylinder(0.16f, 0.2f, 12), Iron, new Vector3(0f, 0f, 0.12f), Euler(90f, 0f, 0f));
        wheel.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.3f, 0.3f, 0.2f);
            c.Center = new Vector3(0f, 0f, 0.12f);
        });
        wheel.AddComponent<TweenGenericRotate>(t =>
        {
            t.vectorRot = new Vector3(0f, 0f, 360f);
            t.time = 10f;
            t.rotateMode = RotateMode.FastBeyond360;
            t.loopType = LoopType.Restart;
            t.ease = Ease.Linear;
        });
        // The pot rides on a small shelf at the end of the upper spoke.
        Part(wheel, "Cradle", MeshBuilder.Box(new Vector3(0.4f, 0.05f, 0.3f)), DarkWood, new Vector3(0f, arm - 0.03f, -0.05f));
        var pot = Breakable(wheel, "Pot", MeshBuilder.Lathe(PotProfile, 14), Clay, new Vector3(0f, arm, -0.05f), 0.23f, 0.45f, ClayBreakSound);
        var target = pot.GetComponent<TargetBreak>()!;
        target.isMechanism = true;
        target.mechanismObject = wheel;
        return root;
    }

    /// <summary>
    /// A painted board hung by two chains from a frame ("Hanging Board"). The board ("Board",
    /// <see cref="TargetBreakOff"/>) tears loose, falls pushed away from the shooter and spins
    /// when struck off its centre; it is gone 2.5 s later.
    /// </summary>
    public static SceneObject HangingBoard()
    {
        const float beam = 3.3f;
        var root = new SceneObject("Hanging Board");
        Gallows(root, beam, 1.1f, 0.16f, new Vector3(2.5f, 0.16f, 0.16f), 0.4f);
        foreach (float x in new[] { -0.45f, 0.45f })
        {
            var chain = ChainModel.Build(root, 12);
            chain.Transform.LocalPosition = new Vector3(x, beam - 0.06f, 0f);
        }
        const float size = 1f, thick = 0.07f;
        float centre = beam - 0.06f - 12 * ChainModel.Pitch - size / 2f;
        var board = root.AddChild("Board", new Vector3(0f, centre, 0f));
        board.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(new Vector3(size, size, thick));
            r.Material = Materials.Solid(Wood, "Plank");
        });
        var faceOn = Euler(90f, 0f, 0f);
        (float R, Color C)[] rings = [(0.45f, Palette.RingWhite), (0.36f, Palette.RingBlack), (0.27f, Palette.RingBlue), (0.18f, Palette.RingRed), (0.09f, Palette.RingGold)];
        for (int i = 0; i < rings.Length; i++)
            Part(board, "Ring", MeshBuilder.Cylinder(rings[i].R, 0.004f, 24), rings[i].C, new Vector3(0f, 0f, -thick / 2f - 0.002f - 0.003f * i), faceOn);
        board.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(size, size, thick);
        });
        board.AddComponent<RigidBody>(b =>
        {
            b.Mass = BoardMass;
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        board.AddComponent<AudioSource>(s => s.Volume = 0.9f);
        board.AddComponent<TargetBreakOff>(t =>
        {
            t.forceToApply = BoardPush;
            t.soundClip = SoundBank.BoardLoose;
        });
        return root;
    }

    /// <summary>
    /// Straw sacks (three, or 1 to 3 as asked) on ropes from a gallows ("Sacks and Basket"), each ("Sack 1" to "Sack 3",
    /// tagged "Sack", <see cref="TargetBreakOffSack"/>) over a long wicker basket ("Basket",
    /// <see cref="BasketCollider"/>) that stands where a hit's push along +z lands it. The ground
    /// round the basket is a trigger tagged "Ground": a sack that falls on it is hung back.
    /// </summary>
    public static SceneObject SacksAndBasket(int sacks = 3)
    {
        sacks = Math.Clamp(sacks, 1, 3);
        const float beam = 3.4f, rope = 0.7f, radius = 0.2f, length = 0.75f;
        var root = new SceneObject("Sacks and Basket");
        Gallows(root, beam, 1.3f, 0.16f, new Vector3(2.9f, 0.16f, 0.16f), 0f);
        float sackCentre = beam - 0.08f - rope - length / 2f;
        for (int i = 0; i < sacks; i++)
        {
            float x = 0.7f * (i - (sacks - 1) / 2f);
            Part(root, "Rope", MeshBuilder.Box(new Vector3(0.025f, rope, 0.025f)), Palette.Rope, new Vector3(x, beam - 0.08f - rope / 2f, 0f));
            var sack = root.AddChild($"Sack {i + 1}", new Vector3(x, sackCentre, 0f));
            sack.Tag = Tags.Sack;
            sack.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshBuilder.Capsule(radius, length, 10, 3);
                r.Material = Materials.Solid(Sacking, "Sacking");
            });
            Part(sack, "Tie", MeshBuilder.Cylinder(0.06f, 0.06f, 8), Palette.Rope, new Vector3(0f, length / 2f - 0.02f, 0f));
            sack.AddComponent<CapsuleCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = radius;
                c.Height = length;
            });
            sack.AddComponent<RigidBody>(b =>
            {
                b.Mass = SackMass;
                b.IsKinematic = true;
                b.UseGravity = false;
                b.AngularDrag = 1f;
            });
            sack.AddComponent<TargetBreakOffSack>(t => t.forceToApply = SackPush);
        }

        // Where the push lands a sack: the speed one step of it gives, over the time its foot
        // takes to fall from the rope to a little below the rim.
        const float rim = 0.6f;
        float fall = sackCentre - length / 2f - rim + 0.3f;
        float speed = SackPush * GameClock.FixedStep / SackMass;
        float reach = speed * MathF.Sqrt(2f * fall / 9.81f);
        BuildBasket(root, new Vector3(0f, 0f, reach), new Vector2(2.3f, 1.1f), rim);

        // The ground round it, except under the basket, whose floor stands above this.
        var ground = root.AddChild("Ground", new Vector3(0f, 0.03f, reach - 0.5f));
        ground.Tag = Tags.Ground;
        ground.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(7f, 0.06f, 7f);
        });
        return root;
    }

    /// <summary>Where the basket's middle stands from the sacks' line, along +z.</summary>
    public static float BasketReach(SceneObject sacksAndBasket) => sacksAndBasket.Transform.Find("Basket")!.LocalPosition.Z;

    static void BuildBasket(SceneObject root, Vector3 at, Vector2 inside, float rim)
    {
        var basket = root.AddChild("Basket", at);
        const float wall = 0.06f;
        var side = new Vector3(wall, rim, inside.Y + 2f * wall);
        var end = new Vector3(inside.X, rim, wall);
        SolidBox(basket, "Side", side, Wicker, new Vector3(-(inside.X + wall) / 2f, rim / 2f, 0f));
        SolidBox(basket, "Side", side, Wicker, new Vector3((inside.X + wall) / 2f, rim / 2f, 0f));
        SolidBox(basket, "End", end, Wicker, new Vector3(0f, rim / 2f, -(inside.Y + wall) / 2f));
        SolidBox(basket, "End", end, Wicker, new Vector3(0f, rim / 2f, (inside.Y + wall) / 2f));
        SolidBox(basket, "Floor", new Vector3(inside.X, 0.06f, inside.Y), Wicker * 0.85f, new Vector3(0f, 0.09f, 0f));
        // Woven bands round the outside.
        for (int i = 0; i < 3; i++)
        {
            float y = 0.12f + 0.18f * i;
            Part(basket, "Weave", MeshBuilder.Box(new Vector3(inside.X + 0.16f, 0.04f, 0.02f)), Wicker * 0.7f, new Vector3(0f, y, -(inside.Y / 2f + wall + 0.01f)));
        }
        var mouth = basket.AddChild("Mouth", new Vector3(0f, 0.12f + (rim - 0.12f) / 2f, 0f));
        mouth.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(inside.X, rim - 0.12f, inside.Y);
        });
        mouth.AddComponent<BasketCollider>();
    }

    // A stone block the pots stand on.
    static void Plinth(SceneObject root, float width)
    {
        SolidBox(root, "Plinth", new Vector3(width, PlinthHeight, width), Stone, new Vector3(0f, PlinthHeight / 2f, 0f));
    }

    // A shattering target on its own object: the drawn mesh, its trigger reaching towards the
    // shooter on the trigger layer, and its breaking sound.
    static SceneObject Breakable(SceneObject parent, string name, Mesh mesh, Color color, Vector3 foot, float radius, float height, SceneObject sound, float scale = 1f)
    {
        var obj = parent.AddChild(name, foot);
        obj.Transform.LocalScale = new Vector3(scale);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = Materials.Solid(color, name);
        });
        obj.Layer = LevelLayers.TargetTrigger;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            float behind = radius;
            c.Size = new Vector3(radius * 2f, height, TriggerReach / scale + behind);
            c.Center = new Vector3(0f, height / 2f, (behind - TriggerReach / scale) / 2f);
        });
        obj.AddComponent<TargetBreak>(t => t.soundObject = sound);
        return obj;
    }
}
