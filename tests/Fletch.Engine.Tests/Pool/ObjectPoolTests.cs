/*
 * Checks that ObjectPool hands out copies of a template, takes them back and gives them out again
 * as if new. The Fixture joins a template, a world with fixed frames and the pool of that world;
 * its Probe writes each hook it receives to the shared Journal. Tests spawn and despawn through
 * the pool, step the runner so that hooks and delays can run, then compare object identity, pose,
 * free counts and journal entries.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Pool;
using Fletch.Engine.Testing;
using Fletch.Engine.Tests.Core;

namespace Fletch.Engine.Tests.Pool;

public class ObjectPoolTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Journal Journal = [];
        public readonly SceneObject Template;
        public readonly SceneRunner Runner;
        public readonly ObjectPool Pool;

        public Fixture()
        {
            // The template is made outside the world, so its own Probe receives no hooks and the
            // journal holds only what the copies did.
            Template = new SceneObject("arrow");
            Template.AddComponent<Probe>(p => { p.id = "arrow"; p.journal = Journal; });
            var tip = Template.AddChild("Tip", new Vector3(0, 0, 1));
            // Position and scale differ from the defaults, so a copy whose child was not set from
            // the template shows up.
            tip.Transform.LocalScale = new Vector3(2, 2, 2);
            // Frames of 0.1 s turn delays into step counts: 0.5 s is five steps.
            Runner = new SceneRunner(_ => { }) { FrameSeconds = 0.1f };
            Pool = ObjectPool.Of(Runner.World);
            Runner.Step();
        }

        public World World => Runner.World;

        public void Dispose() => Runner.Dispose();
    }

    /// <summary>
    /// Drops the entries written on each frame or physics step, whose number depends on how long a
    /// test runs, and keeps the rest in order.
    /// </summary>
    static string[] Hooks(Journal j) => [.. j.Where(e => !e.EndsWith(".Frame") && !e.EndsWith(".Late") && !e.EndsWith(".Physics"))];

    [Fact]
    public void A_despawned_copy_is_reused_and_reruns_enable_and_start_but_not_create()
    {
        using var f = new Fixture();
        var first = f.Pool.Spawn(f.Template, new Vector3(1, 0, 0), Quaternion.Identity);
        // Stepping lets the first life get as far as Start before it ends.
        f.Runner.Step();
        f.Pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.True(f.Pool.IsDespawned(first));
        Assert.Equal(1, f.Pool.FreeCount(f.Template));

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var second = f.Pool.Spawn(f.Template, new Vector3(5, 0, 0), turn);
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0, 0), second.Transform.Position);
        Assert.Equal(0, f.Pool.FreeCount(f.Template));
        f.Runner.Step();
        // Create appears once because the object is the same. Despawn adds the Disable, and the
        // second Spawn the second Enable and Start.
        Assert.Equal(["arrow.Create", "arrow.Enable", "arrow.Start", "arrow.Disable", "arrow.Enable", "arrow.Start"], Hooks(f.Journal));

        var other = f.Pool.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, other); // the first is in use
    }

    [Fact]
    public void Prepared_copies_run_no_hook_until_spawned_then_start_as_fresh_ones()
    {
        using var f = new Fixture();
        f.Pool.Prepare(f.Template, 2);
        // Prepare fills up to a count and does not add to it: with two copies waiting, asking for
        // one leaves two, not three.
        f.Pool.Prepare(f.Template, 1); // already there
        f.Runner.Step();
        Assert.Equal(2, f.Pool.FreeCount(f.Template));
        Assert.Empty(Hooks(f.Journal));
        // Preparing must leave no live helper object in the world; one that is already destroyed
        // but still listed is allowed.
        Assert.DoesNotContain(f.World.Objects, o => o.Name == "ObjectPool holder" && !o.IsDestroyed);

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var copy = f.Pool.Spawn(f.Template, new Vector3(5, 0, 0), turn);
        f.Runner.Step();
        Assert.Equal(1, f.Pool.FreeCount(f.Template));
        Assert.True(copy.ActiveInHierarchy);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.GetChild(0).LocalScale);
        // Only the spawned copy has run its hooks; the other prepared one is still silent.
        Assert.Equal(["arrow.Create", "arrow.Enable", "arrow.Start"], Hooks(f.Journal));
        f.Pool.Despawn(copy);
        Assert.True(f.Pool.IsDespawned(copy));
    }

    [Fact]
    public void A_reused_copy_leaves_its_old_parent_and_its_children_take_the_template_pose()
    {
        using var f = new Fixture();
        var target = f.World.CreateObject("target");
        var arrow = f.Pool.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        arrow.Transform.SetParent(target.Transform);        // stuck in a target
        arrow.Transform.Find("Tip")!.LocalPosition = new Vector3(9, 9, 9);
        // Despawn comes before the target is destroyed, since it must take the arrow out of the
        // target's children; otherwise the arrow would go with its parent.
        f.Pool.Despawn(arrow);
        target.Destroy();                                   // the target goes; the pooled arrow does not
        f.Runner.Step();
        Assert.False(arrow.IsDestroyed);
        var again = f.Pool.Spawn(f.Template, new Vector3(0, 3, 0), Quaternion.Identity);
        Assert.Same(arrow, again);
        Assert.Null(again.Transform.Parent);
        // The tip was moved to (9, 9, 9) in the last life, and Spawn puts it back to the
        // template's local pose.
        Assert.Equal(new Vector3(0, 0, 1), again.Transform.Find("Tip")!.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.Find("Tip")!.LocalScale);
    }

    [Fact]
    public void A_delayed_despawn_waits_in_game_time_and_misses_a_later_life()
    {
        using var f = new Fixture();
        var arrow = f.Pool.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        f.Pool.Despawn(arrow, 0.5f);
        // After 0.4 s the copy is still active and after 0.6 s it is gone. Checking on either side
        // of 0.5 s keeps rounding in the summed frame times from deciding the result.
        f.Runner.Step(4);
        Assert.True(arrow.ActiveSelf);
        f.Runner.Step(2);
        Assert.True(f.Pool.IsDespawned(arrow));

        var second = f.Pool.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        f.Pool.Despawn(second, 0.3f);
        f.Pool.Despawn(second);                              // put back at once, then reused
        var third = f.Pool.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(second, third);
        // Five steps are 0.5 s, well past the 0.3 s at which the old request would have fired.
        f.Runner.Step(5);                                    // the stale 0.3 s despawn does not touch the new life
        Assert.True(third.ActiveSelf);
    }

    [Fact]
    public void Unpooled_objects_are_destroyed_and_destroyed_copies_drop_out()
    {
        using var f = new Fixture();
        var stranger = f.World.CreateObject("stranger");
        var later = f.World.CreateObject("later");
        f.Pool.Despawn(stranger);
        f.Pool.Despawn(later, 0.3f);
        // One step is 0.1 s, so the delayed object must still be there; three more make 0.4 s,
        // past its delay.
        f.Runner.Step();
        Assert.True(stranger.IsDestroyed);
        Assert.False(later.IsDestroyed);
        f.Runner.Step(3);
        Assert.True(later.IsDestroyed);

        var copy = f.Pool.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        f.Pool.Despawn(copy);
        // A waiting copy destroyed from outside must leave the free list, or the next Spawn would
        // hand out a dead object.
        copy.Destroy();
        f.Runner.Step();
        Assert.Equal(0, f.Pool.FreeCount(f.Template));
        var fresh = f.Pool.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void Despawning_stops_routines_and_tweens_of_the_copy()
    {
        using var f = new Fixture();
        var arrow = f.Pool.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        var probe = arrow.GetComponent<Probe>()!;
        probe.StartRoutine(probe.WaitThenNote(0.3f));
        f.World.Tweens.MoveX(arrow.Transform, 10f, 1f);
        f.Runner.Step();
        f.Pool.Despawn(arrow);
        // The only free copy is the arrow, so this starts its second life at the origin, where
        // leftovers of the first would show.
        f.Pool.Spawn(f.Template, Vector3.Zero, Quaternion.Identity);
        // Ten steps are 1 s, enough for both the 0.3 s routine and the 1 s tween to finish had
        // they survived.
        f.Runner.Step(10);
        Assert.DoesNotContain("arrow.RoutineEnd", f.Journal);
        Assert.Equal(0f, arrow.Transform.Position.X);
    }
}
