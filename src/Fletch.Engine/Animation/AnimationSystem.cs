using Fletch.Engine.Core;

namespace Fletch.Engine.Animation;

/// <summary>Advances the world's animators and clip players once per frame, after tweens.</summary>
public sealed class AnimationSystem
{
    readonly World world;

    internal AnimationSystem(World world) => this.world = world;

    internal World World => world;

    internal void Advance(float deltaTime)
    {
    }
}
