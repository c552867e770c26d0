using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>Spawns <see cref="template"/> at its object's position + <see cref="offset"/> (world, unturned) when an arrow enters its trigger: how props raise a floating label.</summary>
public class SpawnOnHit : Behaviour
{
    public SceneObject? template;
    public Vector3 offset;

    protected override void OnStart()
    {
        if (template is null) Log.Error($"{Name}: SpawnOnHit has nothing (template) to spawn");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (template is not null && other.CompareTag(Tags.Arrow)) Spawn(template, Transform.Position + offset, Quaternion.Identity);
    }
}
