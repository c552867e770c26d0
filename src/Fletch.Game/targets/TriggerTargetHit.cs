using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>A trigger that raises <see cref="gotHit"/> when an arrow enters it; the mechanism that watches it clears the flag.</summary>
public class TriggerTargetHit : Behaviour
{
    public bool gotHit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Arrow)) gotHit = true;
    }
}
