/*
 * Keeps trigger and collision events in one list in order of arrival, so a test can compare the
 * whole sequence at once.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

// Records the trigger and collision callbacks its object receives, as "enter Name" / "exit Name" / "hit Name".
public sealed class ContactLog : Behaviour
{
    public List<string> entries = [];
    public List<(Vector3 Point, Vector3 Normal)> points = [];
    /// <summary>
    /// Null when the other collider has no rigid body; a later collision overwrites it.
    /// </summary>
    public RigidBody? lastOtherBody;
    public SceneObject? lastOtherObject;

    protected override void OnTriggerEnter(Collider other) => entries.Add($"enter {other.Name}");

    protected override void OnTriggerExit(Collider other) => entries.Add($"exit {other.Name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        entries.Add($"hit {collision.Collider.Name}");
        lastOtherBody = collision.RigidBody;
        lastOtherObject = collision.SceneObject;
        // Copies the values out during the callback and appends them, so points from several
        // collisions accumulate in one list.
        foreach (var c in collision.Contacts) points.Add((c.Point, c.Normal));
    }
}
