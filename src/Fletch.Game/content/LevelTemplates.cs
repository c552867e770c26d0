using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Level;

namespace Fletch.Game.Content;

/// <summary>
/// The twenty level templates of the level scene, index 0 first. Each carries a
/// <see cref="LevelObject"/> whose target total is its number of boards; its boards are children
/// named "Target 1", "Target 2", … Levels 1 to 3 climb in count and distance; the later indices
/// reuse those three layouts for now.
///
/// Boards stand on lines of fire from the shooting spot at least 12 degrees apart, so no board's
/// trigger volume (which reaches 3 m in front of its face) lies across the line to another.
/// </summary>
public static class LevelTemplates
{
    public const int Count = 20;

    /// <summary>The shooting spot the boards are turned to and measured from (the player's feet).</summary>
    public static readonly Vector3 ShootingSpot = Vector3.Zero;

    /// <summary>Per layout: (distance in metres, bearing in degrees, positive to the right).</summary>
    static readonly (float Distance, float Bearing)[][] Layouts =
    [
        [(15f, 0f)],
        [(18f, -12f), (25f, 10f)],
        [(20f, 14f), (28f, -12f), (36f, 2f)],
    ];

    public static int LayoutCount => Layouts.Length;

    /// <summary>The level (index) whose range holds a crossbow turret that shoots back, for show.</summary>
    public const int TurretLevel = 17;

    /// <summary>Where its tower stands: 30 m out at 30 degrees to the right, clear of every line of fire.</summary>
    public static readonly Vector3 TurretSpot = new(15f, 0f, 26f);

    /// <summary>The farthest board of any level, in metres from the shooting spot.</summary>
    public static float FarthestDistance
    {
        get
        {
            float far = 0f;
            foreach (var layout in Layouts)
                foreach (var (distance, _) in layout) far = MathF.Max(far, distance);
            return far;
        }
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

    static SceneObject BuildOne(int index) => BuildLevel(index);

    /// <summary>Fresh templates of all the levels (for tools that change them).</summary>
    public static List<SceneObject> Build()
    {
        var levels = new List<SceneObject>(Count);
        for (int i = 0; i < Count; i++) levels.Add(BuildLevel(i));
        return levels;
    }

    static SceneObject BuildLevel(int index)
    {
        var layout = Layouts[index % Layouts.Length];
        var root = new SceneObject($"Level {index + 1}");
        root.AddComponent<LevelObject>(l =>
        {
            l.targetsTotal = layout.Length;
            l.pos = Vector3.Zero;
        });
        for (int t = 0; t < layout.Length; t++)
        {
            var (distance, bearing) = layout[t];
            float radians = bearing * MathF.PI / 180f;
            var foot = ShootingSpot + new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * distance;
            TargetBoard.Add(root, $"Target {t + 1}", foot, ShootingSpot);
        }
        if (index == TurretLevel) EnemyTemplates.AddTurretTower(root, TurretSpot, muzzles: 2);
        return root;
    }
}
