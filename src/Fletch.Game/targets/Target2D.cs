using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using System.Numerics;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>
/// A flat paper target that swaps for its struck version: an arrow entering its trigger spawns
/// <see cref="hit"/> where the parent stands, unturned, and removes the parent with everything
/// under it. It neither scores nor counts.
/// </summary>
public class Target2D : Behaviour
{
    /// <summary>The struck version that replaces the parent.</summary>
    public SceneObject? hit;

    protected override void OnStart()
    {
        if (Transform.Parent is null) Log.Error($"{Name}: Target2D has no parent to swap");
        else if (hit is null) Log.Error($"{Name}: Target2D has no struck version (hit) to swap in");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Arrow)) return;
        var parent = Transform.Parent;
        // Without a parent or a struck version there is nothing to swap; a second arrow in the
        // same frame finds the parent already going.
        if (parent is null || hit is null || parent.IsDestroyed) return;
        Spawn(hit, parent.Position, Quaternion.Identity);
        Destroy(parent.SceneObject);
    }
}
