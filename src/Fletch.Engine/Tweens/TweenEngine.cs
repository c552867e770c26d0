using Fletch.Engine.Core;

namespace Fletch.Engine.Tweens;

/// <summary>Runs the world's tweens once per frame, after routines.</summary>
public sealed class TweenEngine
{
    readonly World world;

    internal TweenEngine(World world) => this.world = world;

    internal World World => world;

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
    }
}
