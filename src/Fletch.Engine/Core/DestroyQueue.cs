/*
 * Destroy marks its target and queues it, or parks it in the delayed list, and Process later turns
 * due delays into queue entries and empties the queue. DestroyTreeNow and DestroyComponentNow do
 * the actual teardown, calling hooks through the lifecycle, clearing class-wide values that point
 * at the component and stopping routines. Marks and stages on the objects themselves keep a target
 * that is reached twice from being torn down twice.
 */
namespace Fletch.Engine.Core;

// Destruction for one world: what is marked goes at the end of the frame, what was given a
// delay waits in game time; then disable hooks, destroy hooks and the routines' end, in that
// order over a whole tree.
internal sealed class DestroyQueue(World world, Lifecycle lifecycle, ObjectIndex index)
{
    readonly List<object> queue = [];
    readonly List<(object Target, double Due)> delayed = [];

    public void Destroy(SceneObject target, float delay)
    {
        if (target.IsDestroyed) return;
        if (target.world != world)
        {
            // A template belongs to no world, so it is flagged at once and no hooks run; an object
            // of another world is left alone.
            if (target.world is null) target.destroyed = true;
            return;
        }
        if (delay > 0f)
        {
            // The target stays unmarked and fully alive until the delay falls due.
            delayed.Add((target, world.Clock.Time + delay));
            return;
        }
        MarkPending(target);
        queue.Add(target);
    }

    public void Destroy(Component target, float delay)
    {
        if (target is Transform)
        {
            world.Log.Error($"the transform of {target.SceneObject.Name} cannot be destroyed; destroy the object instead");
            return;
        }
        if (target.IsDestroyed) return;
        if (delay > 0f)
        {
            delayed.Add((target, world.Clock.Time + delay));
            return;
        }
        target.Doom();
        queue.Add(target);
    }

    /// <summary>
    /// Dooming leaves each component's stage intact, so the teardown can still tell which ones need
    /// their disable hook.
    /// </summary>
    static void MarkPending(SceneObject obj)
    {
        obj.pendingDestroy = true;
        foreach (var c in obj.Components) c.Doom();
        foreach (var child in obj.Transform.Children) MarkPending(child.SceneObject);
    }

    /// <summary>End of frame: delays that fell due join the queue, then everything queued goes.</summary>
    public void Process()
    {
        if (delayed.Count > 0)
        {
            double now = world.Clock.Time + 1e-6;
            for (int i = 0; i < delayed.Count; i++)
            {
                var (target, due) = delayed[i];
                if (due > now) continue;
                // Stepping back keeps the entry that slides into this place from being skipped.
                // The call below ignores a target that was destroyed in the meantime.
                delayed.RemoveAt(i--);
                if (target is SceneObject obj) Destroy(obj, 0f);
                else Destroy((Component)target, 0f);
            }
        }
        // The count is read on each pass, so whatever a hook destroys without delay during this
        // loop still goes in this same call.
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i] is SceneObject obj) DestroyTreeNow(obj);
            else DestroyComponentNow((Component)queue[i]);
        }
        queue.Clear();
        index.Compact();
    }

    /// <summary>Delays whose target went some other way (a scene unload) are dropped.</summary>
    public void DropSettledDelays() =>
        delayed.RemoveAll(d => d.Target is SceneObject { destroyed: true } || d.Target is Component { IsGone: true });

    public void DestroyTreeNow(SceneObject root)
    {
        if (root.destroyed) return;
        var tree = new List<SceneObject>();
        ObjectIndex.CollectTree(root, tree);
        foreach (var obj in tree)
        {
            obj.pendingDestroy = true;
            foreach (var c in obj.Components) c.Doom();
        }
        // The whole tree is disabled before the first destroy hook runs, so a disable hook never
        // meets a component of the tree that this teardown has already destroyed.
        foreach (var obj in tree)
            foreach (var c in obj.Components)
                if (c.IsLive) lifecycle.Disable(c);
        foreach (var obj in tree)
            foreach (var c in obj.Components)
                if (c.IsCreated && !c.IsGone)
                {
                    // Set before the hook, so a nested teardown started from it finds the
                    // component gone and does not call the hook again.
                    c.SetStage(ComponentState.Destroyed);
                    lifecycle.Call(c, Hooks.Destroyed);
                    world.ClassWide.Release(c);
                }
        foreach (var obj in tree)
        {
            foreach (var c in obj.Components)
            {
                // Components that were never created had no destroy hook above, but they too must
                // end as destroyed.
                c.SetStage(ComponentState.Destroyed);
                if (c is Behaviour b) world.Routines.StopAll(b);
            }
            obj.destroyed = true;
        }
        // Only the root leaves its parent; the links inside the dead tree stay.
        root.Transform.DetachFromParentForDestroy();
        index.NoteDestroyed();
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsGone) return;
        c.Doom();
        if (c.IsLive) lifecycle.Disable(c);
        // Read before the stage changes, because IsCreated is true for any stage but Attached,
        // Destroyed included.
        bool wasCreated = c.IsCreated;
        c.SetStage(ComponentState.Destroyed);
        if (wasCreated) lifecycle.Call(c, Hooks.Destroyed);
        world.ClassWide.Release(c);
        if (c is Behaviour b) world.Routines.StopAll(b);
        // Comes last, so the hooks above still find the component on its object.
        c.SceneObject.DropComponent(c);
    }
}
