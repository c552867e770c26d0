using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Arrows;

/// <summary>
/// An arrow moved by the physics engine: launched on creation by an impulse of forward ×
/// <see cref="Force"/> on its own rigid body, it sticks into what its first contact strikes when
/// that has a rigid body or is tagged "Target", "Terrain", "Wooden" or "Pottery". Sticking makes
/// it a child of the struck object at the contact point and removes its rigid body, so it rides
/// with its new parent. Only the first contact counts, stuck or not. Its body should be in
/// continuous mode, so the contact it sticks by lies on the face it struck.
/// </summary>
public class Arrow2 : Behaviour
{
    public float Force = 100f;

    /// <summary>Carried for whoever wants it; nothing reads it.</summary>
    public float Damage = 0.5f;

    public bool m_AlreadyHitSomething;

    RigidBody? body;

    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>();
        body?.AddForce(Transform.Forward * Force, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (m_AlreadyHitSomething) return;
        m_AlreadyHitSomething = true;
        var other = collision.Transform;
        if (collision.RigidBody is null && !HasStickTag(collision.SceneObject) && !HasStickTag(other.SceneObject)) return;
        if (collision.ContactCount == 0 || other.IsDestroyed) return;
        var point = collision.GetContact(0).Point;
        Transform.SetParent(other, true);
        Transform.LocalPosition = other.InverseTransformPoint(point);
        if (body is null) return;
        // The body goes at the end of the frame; until then it must neither fall nor be pushed
        // out of what it is buried in by the steps still to come.
        body.IsKinematic = true;
        var physics = RequireWorld().Physics;
        foreach (var own in GetComponentsInChildren<Collider>()) physics.IgnoreCollision(own, collision.Collider);
        Destroy(body);
        body = null;
    }

    static bool HasStickTag(SceneObject struck) =>
        struck.CompareTag(Tags.Target) || struck.CompareTag(Tags.Terrain) || struck.CompareTag(Tags.Wooden) || struck.CompareTag(Tags.Pottery);
}
