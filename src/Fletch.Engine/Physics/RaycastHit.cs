using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Physics;

/// <summary>What a cast struck. <see cref="Collider"/> is null when nothing was hit.</summary>
public struct RaycastHit
{
    /// <summary>The point struck, in world space (for a sphere cast: on the struck surface).</summary>
    public Vector3 Point;

    /// <summary>The outward surface normal at <see cref="Point"/>.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray (or the sphere's centre) travelled to the hit.</summary>
    public float Distance;

    public Collider? Collider;

    /// <summary>The struck collider's rigid body's transform, or the collider's own when it has none.</summary>
    public Transform? Transform;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public override readonly string ToString() =>
        Collider is null ? "no hit" : $"{Collider} at {Point} normal {Normal} distance {Distance}";
}
