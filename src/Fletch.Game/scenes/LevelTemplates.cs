using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Level;

namespace Fletch.Game.Scenes;

/// <summary>
/// The twenty level templates of the level scene, index 0 first. Each carries a
/// <see cref="LevelObject"/> with its target total and position; its targets are placed as
/// children named "Target 1", "Target 2", …
/// </summary>
public static class LevelTemplates
{
    public const int Count = 20;

    /// <summary>Targets per level: a gentle climb, repeated with longer shots later on.</summary>
    static readonly int[] TargetCounts = [1, 2, 3, 3, 4, 4, 4, 5, 5, 5, 5, 6, 6, 6, 6, 7, 7, 7, 8, 8];

    public static List<SceneObject> Build()
    {
        var levels = new List<SceneObject>(Count);
        for (int i = 0; i < Count; i++) levels.Add(BuildLevel(i));
        return levels;
    }

    static SceneObject BuildLevel(int index)
    {
        int targets = TargetCounts[index];
        var root = new SceneObject($"Level {index + 1}");
        root.AddComponent<LevelObject>(l =>
        {
            l.targetsTotal = targets;
            l.pos = new Vector3(0f, 0f, 0f);
        });
        for (int t = 0; t < targets; t++)
        {
            float across = targets == 1 ? 0f : (t / (float)(targets - 1) - 0.5f) * MathF.Min(16f, targets * 3f);
            float distance = 12f + index * 1.2f + (t % 2) * 4f;
            root.AddChild($"Target {t + 1}", new Vector3(across, 0f, distance));
        }
        return root;
    }
}
