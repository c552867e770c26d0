/*
 * Builds the objects that the physics tests share, each helper creating a named object, placing it
 * and adding a configured component. Ground, Box and Ball return the collider, which can be passed
 * on to Body to give the same object a rigid body; the names are what the tests later search for
 * or match in hits and logs.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

// Small builders for physics test scenes.
internal static class PhysicsScene
{
    /// <summary>A static box whose top face lies at <paramref name="top"/>.</summary>
    public static BoxCollider Ground(World world, float top = 0f, float width = 40f)
    {
        var obj = world.CreateObject("Ground");
        // The box is 1 thick, so its centre lies half a unit under the top: top = 0 puts it at y =
        // -0.5.
        obj.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        return obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(width, 1f, width));
    }

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3? size = null, bool trigger = false, int layer = 0)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>(b =>
        {
            b.Size = size ?? Vector3.One;
            b.IsTrigger = trigger;
        });
    }

    public static RigidBody Body(Collider collider, bool kinematic = false, bool gravity = true, float mass = 1f) =>
        collider.SceneObject.AddComponent<RigidBody>(rb =>
        {
            rb.IsKinematic = kinematic;
            rb.UseGravity = gravity;
            rb.Mass = mass;
        });

    public static SphereCollider Ball(World world, string name, Vector3 position, float radius = 0.5f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<SphereCollider>(s => s.Radius = radius);
    }

    /// <summary>
    /// Reuses a log already on the object, so repeated calls share one list of entries.
    /// </summary>
    public static ContactLog Log(Component on) => on.SceneObject.GetComponent<ContactLog>() ?? on.SceneObject.AddComponent<ContactLog>();
}
