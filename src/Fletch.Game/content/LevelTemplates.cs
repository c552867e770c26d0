using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using static Fletch.Game.Content.StageLooks;

namespace Fletch.Game.Content;

/// <summary>
/// The twenty stages of the level scene, index 0 first, each a place and a puzzle of its own on
/// a rising curve: still boards near and far for the first three, then every stage mixes at
/// least two kinds of target — sliders, pop-ups, carts, turntables, swings, the wheel, pots, jars,
/// bottles, boards on chains, sacks to drop in their basket, straw figures to burn and clay
/// discs that launchers toss (stages 16 and 17) — with
/// the distances, the count and the movers growing towards the last. Stage 7 (index 6) is the
/// helmet stage: its boards wear solid helmets above their faces, and the chest's horned helmet
/// rises when its lock is struck. Crossbow turrets on towers shoot back from stage 15 on. Stage
/// 16 has a trap house off to the left, a side attraction: its bell flushes pigeons that count nothing.
///
/// Each stage is one line per counting target; a target of another kind takes its place by
/// changing that one line. Lines of fire: every target has a bearing sector of its own, wide
/// enough for its motion, so no other target's trigger (which reaches 3 m before and behind
/// its face) lies across the line to it. Set dressing stands outside the sectors (further out
/// than 42° either side, or behind the backstop).
/// </summary>
public static class LevelTemplates
{
    public const int Count = 20;

    /// <summary>Where the helmet tutorial is shown (the stage that brings the helmets).</summary>
    public const int HelmetStage = 6;

    /// <summary>The stage (index) whose range has a twin crossbow turret on a tower that shoots back, for show.</summary>
    public const int TurretLevel = 17;

    /// <summary>Where that tower stands: out to the right, clear of every line of fire.</summary>
    public static readonly Vector3 TurretSpot = new(15f, 0f, 26f);

    /// <summary>The stages (indices) played with the scoped bow and its sway in place of the touch bow.</summary>
    static readonly int[] ScopedBowStages = [13, 18];

    public static bool UsesScopedBow(int index) => Array.IndexOf(ScopedBowStages, index) >= 0;

    /// <summary>The shooting spot the boards are turned to and measured from (the player's feet).</summary>
    public static readonly Vector3 ShootingSpot = Vector3.Zero;

    static readonly Color Blue = Palette.RingBlue, Red = Palette.Cloth, Gold = Palette.RingGold;
    static readonly Color Autumn = new(0.58f, 0.48f, 0.2f), DarkLeaves = new(0.24f, 0.4f, 0.22f);

    static readonly Func<int, StageBuilder>[] Stages =
    [
        i => new StageBuilder(i, "First Light").Look(Dawn)
            .Board(12f, 0f)
            .Bale(-16f, 24f, 20f).Bale(17f, 26f, -30f).Banner(-5f, 3f, Red).Tree(-15f, 9f).Tree(17f, 12f).Rock(-14f, 9f),
        i => new StageBuilder(i, "Two Bosses").Look(Morning)
            .Board(15f, -10f).Board(20f, 10f)
            .Banner(-6f, 4f, Red).Banner(6f, 4f, Blue).Bale(-17f, 25f).Bale(18f, 27f, 40f).Tree(-19f, 16f).Tree(20f, 18f),
        i => new StageBuilder(i, "The Long Lane").Look(Morning)
            .Board(18f, 14f).Board(26f, -12f).Board(34f, 2f)
            .Fence(-8f, 4f, 20f).Fence(8.5f, 4f, 20f).Tree(-15f, 30f).Tree(16f, 34f).Banner(0f, 50f, Gold),
        i => new StageBuilder(i, "The Sled").Look(Noon)
            .Board(14f, -18f).Slider(22f, 0f).Pot(28f, 18f)
            .Sign(-12f, 10f).Bale(11f, 9f, 15f).Bale(12.5f, 10.5f, 70f).Tree(-22f, 22f).Tree(24f, 24f),
        i => new StageBuilder(i, "Mill Field").Look(Afternoon)
            .Bottles(12f, 22f).Turning(18f, -1.9f).Slider(26f, 10f).Board(32f, -20f)
            .Windmill(-30f, 34f, 30f).Bale(14f, 12f).Bale(-12f, 10f, 60f).Fence(-10f, 2f, 8f).Tree(26f, 26f, Autumn),
        i => new StageBuilder(i, "The Cart Track").Look(GoldenHour)
            .Board(14f, -16f).Board(20f, 18f).Cart(30f, -3f, 3f).Board(36f, -28f)
            .Lantern(-9f, 8f, 30f).Lantern(9f, 8f, -30f).Tree(-24f, 24f, Autumn).Tree(26f, 28f, Autumn).Rock(12f, 11f, 1.2f),
        i => new StageBuilder(i, "Helmets").Look(Overcast)
            .HelmetBoard(14f, -12f).HelmetBoard(20f, 12f).PopUp(26f).HelmetBoard(32f, -24f)
            .Chest(6f, 9f, 34f).Banner(-7f, 5f, Gold).Banner(9.5f, 5f, Gold).Gong(-12f, 11f, -45f).Tree(-24f, 26f, DarkLeaves),
        i => new StageBuilder(i, "Gallows Green").Look(Dusk)
            .Board(12f, -24f).Swing(18f, 0f).Board(24f, 20f).Board(30f, -14f).ChainedBoard(36f, 10f)
            .Lantern(-9f, 9f, 40f).Lantern(9.5f, 9f, -40f).Lantern(-15f, 15f, 40f).Tree(-26f, 24f, DarkLeaves).Tree(28f, 26f, DarkLeaves),
        i => new StageBuilder(i, "Lantern Fair").Look(Dusk)
            .Wheel(22f, 0f).Board(12f, -30f).Board(16f, 22f).Slider(30f, -16f).StrawFigure(34f, 14f)
            .Lantern(-8f, 7f, 30f).Lantern(8f, 7f, -30f).Lantern(-14f, 13f, 30f).Lantern(14f, 13f, -30f).Sign(0f, 49f).Banner(-5f, 2f, Red),
        i => new StageBuilder(i, "Pop-up Alley").Look(Noon)
            .PopUp(16f).Slider(24f, -18f).Slider(24f, 18f).Board(32f, -10f).Board(36f, 8f)
            .Fence(-9f, 3f, 12f).Fence(9.5f, 3f, 12f).Banner(-9f, 16f, Blue).Banner(9.5f, 16f, Red).Tree(-22f, 26f).Tree(24f, 28f),
        i => new StageBuilder(i, "Two Carts").Look(Morning)
            .Cart(26f, -11f, -7f).Cart(34f, 5f, 9f).Jar(14f, -2f).Board(20f, 28f).Board(36f, 2f)
            .Bale(-12f, 10f).Bale(-13.5f, 11f, 50f).Rock(14f, 12f).Tree(-28f, 30f).Tree(30f, 32f).Banner(4f, 49f, Gold),
        i => new StageBuilder(i, "Turntables").Look(Afternoon)
            .Turning(14f, -4f).Turning(20f, 4f).Turning(30f, 0f).Sacks(24f, -14f).Board(34f, 20f)
            .Sign(-10f, 8f).Bale(13f, 12f, 30f).Windmill(32f, 38f, -30f).Tree(-26f, 26f, Autumn),
        i => new StageBuilder(i, "The Great Wheel").Look(GoldenHour)
            .Wheel(26f, 0f).Board(12f, -26f).StrawFigure(14f, 16f).Cart(36f, -9f, -4f).Swing(32f, 14f)
            .Lantern(-8f, 6f, 30f).Lantern(8f, 6f, -30f).Banner(-12f, 12f, Red).Banner(13f, 12f, Blue).Tree(-28f, 30f, Autumn),
        i => new StageBuilder(i, "Misty Moor").Look(Mist)
            .Board(16f, -22f).PopUp(22f).Slider(30f, 16f).Board(36f, -10f).Pot(26f, 34f)
            .Rock(-11f, 8f, 1.4f).Rock(12f, 9f, 1.1f).Rock(-16f, 15f).Tree(-24f, 22f, DarkLeaves).Tree(-30f, 32f, DarkLeaves),
        i => new StageBuilder(i, "Crossing Carts").Look(Dusk)
            .Cart(20f, -10f, -5f).Cart(30f, 3f, 8f).Board(14f, 0f).Board(26f, -6f).Swing(38f, 16.9f)
            .Lantern(-7f, 5f, 30f).Lantern(7f, 5f, -30f).Fence(-14f, 6f, 10f).Tree(30f, 30f, DarkLeaves).Turret(new(-17f, 0f, 30f)),
        i => new StageBuilder(i, "Windmill Hill").Look(Afternoon)
            .Wheel(30f, -6f).Launcher(12f, -30f).Bottles(16f, 24f).Turning(22f, 0f).Swing(36f, 6f)
            .TrapHouse(-15f, 15f).Windmill(32f, 38f, -35f).Bale(-12f, 9f).Bale(13f, 10f, 45f).Fence(-12f, 14f, 14f).Tree(-30f, 34f),
        i => new StageBuilder(i, "The Gauntlet").Look(GoldenHour)
            .PopUp(30f).Cart(16f, -10f, -5f).Launcher(26f, -10f).Slider(20f, 20f).ChainedBoard(34f, 12f)
            .Banner(-8f, 3f, Red).Banner(8f, 3f, Red).Lantern(-14f, 11f, 30f).Lantern(14f, 11f, -30f).Tree(28f, 30f, Autumn),
        i => new StageBuilder(i, "Dusk Gallery").Look(Dusk)
            .Swing(14f, -4f).Swing(22f, 6f).Wheel(32f, 0f).Board(36f, 24f).Board(28f, -32f)
            .Lantern(-8f, 6f, 30f).Lantern(8f, 6f, -30f).Lantern(-16f, 16f, 30f).Lantern(18f, 18f, -30f).Sign(-4f, 49f).Turret(TurretSpot, muzzles: 2),
        i => new StageBuilder(i, "Castle Walk").Look(Overcast)
            .Cart(18f, -1.5f, 1.5f).Wheel(34f, -8f).Turning(34f, 7f).Board(12f, -34f).StrawFigure(20f, 30f)
            .Drawbridge(0f, 50f).Banner(-5f, 49f, Gold).Banner(5f, 49f, Gold).Rock(-12f, 9f).Tree(-30f, 32f, DarkLeaves),
        i => new StageBuilder(i, "Champion's Field").Look(GoldenHour)
            .PopUp(36f).Cart(14f, -11f, -7f).Swing(26f, -7f).Wheel(34f, 10f).Pot(12f, 5f).ChainedBoard(20f, 30f)
            .Chest(-9f, 7f, -50f).Banner(-6f, 3f, Gold).Banner(6f, 3f, Gold).Windmill(-34f, 40f, 35f).Sign(8f, 49f)
            .Turret(new(-18f, 0f, 28f)).Turret(new(19f, 0f, 36f), muzzles: 2),
    ];

    /// <summary>Every stage's title and the kinds of target it holds, in order, for the stage list.</summary>
    public static IReadOnlyList<StageInfo> Describe()
    {
        var stages = new StageInfo[Stages.Length];
        for (int i = 0; i < Stages.Length; i++)
        {
            var stage = Stages[i](i);
            string kinds = string.Join(", ", stage.Kinds);
            stages[i] = new StageInfo(i + 1, stage.Title, UsesScopedBow(i) ? kinds + "; the scoped bow" : kinds);
        }
        return stages;
    }

    // Built on first use and kept for the process: a level scene builds only the template it spawns.
    static readonly Lazy<SceneObject>[] Cache = MakeCache();

    static Lazy<SceneObject>[] MakeCache()
    {
        var cache = new Lazy<SceneObject>[Count];
        for (int i = 0; i < Count; i++)
        {
            int index = i;
            cache[i] = new Lazy<SceneObject>(() => BuildOne(index), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return cache;
    }

    /// <summary>The template of level <paramref name="index"/> (clamped into the list), built once per process; spawn copies of it, never change it.</summary>
    public static SceneObject Get(int index) => Cache[Math.Clamp(index, 0, Count - 1)].Value;

    static SceneObject BuildOne(int index) => Stages[index](index).Template;

    /// <summary>Fresh templates of all the levels (for tools that change them).</summary>
    public static List<SceneObject> Build()
    {
        var levels = new List<SceneObject>(Count);
        for (int i = 0; i < Stages.Length; i++) levels.Add(Stages[i](i).Template);
        return levels;
    }
}
