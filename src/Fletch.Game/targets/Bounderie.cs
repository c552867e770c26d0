using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>The edge of the range: an arrow entering its trigger is removed; anything else passes through.</summary>
public class Bounderie : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Arrow)) return;
        if (other.GetComponent<ArrowFlight>() is { } arrow) arrow.Remove();
        else Destroy(other.SceneObject);
    }
}
