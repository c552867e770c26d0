/*
 * Checks that raycasts find colliders where their transforms now are, after moves, reparenting,
 * disabling and deactivation. Each test builds a small hierarchy, steps once so the physics has
 * seen the first pose, changes something, and then asks Hits whether a named object is at a place.
 * Some casts come straight after the change and others after a step, and that difference matters:
 * the former require the query itself to pick up the change.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Physics;

// Bodies follow the transforms they stand on however those move: by their own writes, by a
// parent's or grandparent's, after a change of parent, and several bodies on one object.
public class FollowTests
{
    /// <summary>
    /// Casts straight down from 10 above the point over a length of 20, so it covers 10 above to 10
    /// below. A miss returns false before the hit is read, and a hit on an object of another name
    /// is false too.
    /// </summary>
    static bool Hits(World world, Vector3 at, string name) =>
        world.Physics.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f) && hit.Collider!.Name == name;

    [Fact]
    public void A_cast_sees_a_collider_carried_by_its_parents_and_by_a_new_parent_but_not_by_the_old()
    {
        SceneObject grand = null!, parent = null!, other = null!, box = null!;
        using var runner = new SceneRunner(world =>
        {
            grand = world.CreateObject("Grand");
            parent = world.CreateObject("Parent", grand.Transform);
            other = world.CreateObject("Other");
            other.Transform.Position = new Vector3(50f, 0f, 0f);
            box = world.CreateObject("Box", parent.Transform);
            box.AddComponent<BoxCollider>();
        });
        runner.Step();
        var world = runner.World;
        Assert.True(Hits(world, Vector3.Zero, "Box"));

        // No step follows this write, so the cast must see a move made two parents up by itself.
        grand.Transform.Position = new Vector3(5f, 0f, 0f); // two levels up, between frames
        Assert.True(Hits(world, new Vector3(5f, 0f, 0f), "Box"));
        Assert.False(Hits(world, Vector3.Zero, "Box"));

        // The box's own local pose is not written below, yet its version must change, because its
        // world pose does.
        uint before = box.Transform.Version;
        box.Transform.SetParent(other.Transform, keepWorldPose: false); // now at (50, 0, 0)
        Assert.NotEqual(before, box.Transform.Version);
        Assert.True(Hits(world, new Vector3(50f, 0f, 0f), "Box"));

        // Had the old link survived, the box would turn up at x = -5; the cast there after the
        // step must miss.
        grand.Transform.Position = new Vector3(-5f, 0f, 0f); // no longer its parent: it stays
        other.Transform.Position = new Vector3(60f, 0f, 0f);
        runner.Step();
        Assert.True(Hits(world, new Vector3(60f, 0f, 0f), "Box"));
        Assert.False(Hits(world, new Vector3(-5f, 0f, 0f), "Box"));
    }

    [Fact]
    public void Every_body_under_a_moved_object_follows_it_and_a_removed_one_is_no_longer_looked_at()
    {
        SceneObject root = null!;
        var boxes = new List<SceneObject>();
        using var runner = new SceneRunner(world =>
        {
            root = world.CreateObject("Root");
            for (int i = 0; i < 3; i++)
            {
                var b = world.CreateObject($"Box{i}", root.Transform);
                b.Transform.LocalPosition = new Vector3(i * 3f, 0f, 0f);
                b.AddComponent<BoxCollider>();
                boxes.Add(b);
            }
            // The middle box has a kinematic body and its neighbours only colliders, so both kinds
            // must follow the same root.
            boxes[1].AddComponent<RigidBody>(r => r.IsKinematic = true);
        });
        runner.Step();
        var world = runner.World;
        // Switched off before the root moves, so this box misses the move while disabled. Its
        // world place becomes (6, 0, 20), where the cast must find nothing until it is enabled
        // again.
        boxes[2].GetComponent<BoxCollider>()!.Enabled = false;
        root.Transform.Position = new Vector3(0f, 0f, 20f);
        runner.Step();
        Assert.True(Hits(world, new Vector3(0f, 0f, 20f), "Box0"));
        Assert.True(Hits(world, new Vector3(3f, 0f, 20f), "Box1"));
        Assert.False(Hits(world, new Vector3(6f, 0f, 20f), "Box2"));
        boxes[2].GetComponent<BoxCollider>()!.Enabled = true; // back, where its object is now
        Assert.True(Hits(world, new Vector3(6f, 0f, 20f), "Box2"));
    }

    [Fact]
    public void A_kinematic_body_switched_off_is_left_alone_while_its_object_moves_and_follows_again_once_back()
    {
        SceneObject arrow = null!;
        using var runner = new SceneRunner(world =>
        {
            arrow = world.CreateObject("Arrow");
            arrow.AddComponent<BoxCollider>();
            arrow.AddComponent<RigidBody>(r => r.IsKinematic = true);
        });
        runner.Step();
        var world = runner.World;
        arrow.SetActive(false); // as a pooled copy waits: its body is kept aside
        // Three moves of the inactive object end at x = 12; none of them may bring its collider
        // back.
        for (int i = 1; i <= 3; i++)
        {
            arrow.Transform.Position = new Vector3(i * 4f, 0f, 0f);
            runner.Step();
        }
        Assert.False(Hits(world, new Vector3(12f, 0f, 0f), "Arrow"));
        // The cast right after this has no step in between, so activation alone must put the body
        // at x = 12, not where it was switched off.
        arrow.SetActive(true);
        Assert.True(Hits(world, new Vector3(12f, 0f, 0f), "Arrow"));
        // One more move shows that the body follows again after its return, and that nothing stays
        // behind at x = 12.
        arrow.Transform.Position = new Vector3(20f, 0f, 0f);
        runner.Step();
        Assert.True(Hits(world, new Vector3(20f, 0f, 0f), "Arrow"));
        Assert.False(Hits(world, new Vector3(12f, 0f, 0f), "Arrow"));
    }
}
