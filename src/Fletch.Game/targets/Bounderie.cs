using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Game.Targets;

/// <summary>The edge of the range: an arrow entering its trigger is removed; anything else passes through.</summary>
public class Bounderie : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("arrow")) Destroy(other.SceneObject);
    }
}
