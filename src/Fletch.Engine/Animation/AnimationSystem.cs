using Fletch.Engine.Core;

namespace Fletch.Engine.Animation;

/// <summary>
/// Advances the world's animators and clip players once per frame, after tweens and before the
/// late-frame hooks, in game time: a time scale of 0 stops them. Only active, enabled ones
/// advance, so a disabled animator keeps its pose and its state.
/// </summary>
public sealed class AnimationSystem
{
    readonly World world;
    readonly List<IAnimated?> animated = [];
    bool advancing;
    bool holes;

    internal AnimationSystem(World world) => this.world = world;

    internal World World => world;

    /// <summary>Animators and clip players advancing now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var a in animated)
                if (a is not null) n++;
            return n;
        }
    }

    internal void Register(IAnimated item)
    {
        if (!animated.Contains(item)) animated.Add(item);
    }

    internal void Unregister(IAnimated item)
    {
        int index = animated.IndexOf(item);
        if (index < 0) return;
        if (advancing)
        {
            animated[index] = null;
            holes = true;
        }
        else animated.RemoveAt(index);
    }

    internal void Advance(float deltaTime)
    {
        if (deltaTime <= 0f || advancing) return;
        advancing = true;
        try
        {
            // Ones enabled by events this frame start next frame.
            int count = animated.Count;
            for (int i = 0; i < count; i++)
            {
                var item = animated[i];
                if (item is null) continue;
                try
                {
                    item.Advance(deltaTime);
                }
                catch (Exception e)
                {
                    if (item is Component c) world.ReportHookFailure(c, "animation", e);
                }
            }
        }
        finally
        {
            advancing = false;
        }
        if (holes)
        {
            animated.RemoveAll(static a => a is null);
            holes = false;
        }
    }
}
