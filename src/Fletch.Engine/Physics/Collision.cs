using Fletch.Engine.Core;

namespace Fletch.Engine.Physics;

/// <summary>
/// What a collision callback reports about a new contact, seen from the receiving side: the
/// other collider, its object, transform and rigid body, and the contact points. The engine
/// reuses this object for the next callback, so keep the values, not the object.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] contacts = new ContactPoint[4];
    int contactCount;

    internal Collision() { }

    /// <summary>The collider that was struck (or that struck this one).</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other side's rigid body's transform, or its collider's when it has none.</summary>
    public Transform Transform => RigidBody?.Transform ?? Collider.Transform;

    /// <summary>The other side's rigid body, if it has one.</summary>
    public RigidBody? RigidBody { get; private set; }

    public int ContactCount => contactCount;

    /// <summary>The contact points; valid during the callback only.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, contactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)contactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider other, RigidBody? otherBody, ReadOnlySpan<ContactPoint> points)
    {
        Collider = other;
        RigidBody = otherBody;
        contactCount = Math.Min(points.Length, contacts.Length);
        points[..contactCount].CopyTo(contacts);
    }

    public override string ToString() => $"collision with {Collider} ({contactCount} contacts)";
}
