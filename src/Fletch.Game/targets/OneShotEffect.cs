using Fletch.Engine.Core;
using Fletch.Engine.Pool;

namespace Fletch.Game.Targets;

/// <summary>
/// A sound or effect that plays by itself when spawned (its audio source plays on enable, its
/// particles burst) and leaves <see cref="lifetime"/> seconds later: back to the pool when the
/// pool made it, destroyed otherwise.
/// </summary>
public class OneShotEffect : Behaviour
{
    public float lifetime = 2f;

    protected override void OnStart()
    {
        ObjectPool.Of(RequireWorld()).Despawn(SceneObject, Math.Clamp(lifetime, 0f, 60f));
    }
}
