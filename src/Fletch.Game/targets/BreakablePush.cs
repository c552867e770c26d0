using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>What the boards and sacks that come loose share: where the arrow struck, and the drop itself.</summary>
public static class BreakablePush
{
    /// <summary>
    /// A copy of the arrow's ray-cast result; when its ray has struck nothing yet (it flies through
    /// a trigger), the arrow's own position stands in for the point.
    /// </summary>
    public static RaycastHit StruckAt(ArrowScript3 arrow)
    {
        var hit = arrow.hit;
        if (hit.Collider is null) hit.Point = arrow.Transform.Position;
        return hit;
    }

    /// <summary>
    /// Its collider turns solid, its body starts falling, pushed once by <paramref name="force"/>
    /// along world +z at <paramref name="point"/>; then an arrow of the scene has its collider switched off.
    /// </summary>
    public static void Drop(Behaviour target, float force, Vector3 point)
    {
        if (target.GetComponent<Collider>() is { } own) own.IsTrigger = false;
        if (target.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.AddForceAtPosition(force * Vector3.UnitZ, point, ForceMode.Force);
        }
        // The first arrow the scene search finds, which need not be the one that struck.
        if (target.World?.FindWithTag(Tags.Arrow)?.GetComponentInParent<Collider>() is { } arrowCollider) arrowCollider.Enabled = false;
    }
}
