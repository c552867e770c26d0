using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Pool;

/// <summary>
/// Reuses copies of templates instead of spawning and destroying them. A scene holds one
/// (<see cref="Of"/> finds it or makes one). What a reused copy goes through, so that it starts
/// as a fresh spawn would:
/// <list type="bullet">
/// <item>despawn: its routines and delayed calls stop, its tweens are killed, it leaves any
/// parent and is switched off, so its disable hooks run;</item>
/// <item>spawn again: it takes the position and rotation asked for, its children take the
/// template's local poses, and it is switched on, so its enable hooks run now and its start
/// hooks run again before its next frame, as for a new copy;</item>
/// <item>creation hooks run once per copy, and field values are not reset: a component that
/// keeps run-time state sets it up again in its enable or start hook.</item>
/// </list>
/// Objects the pool did not spawn are destroyed by <see cref="Despawn"/>. A pooled copy that is
/// destroyed instead of despawned simply drops out of the pool.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    sealed class Entry(SceneObject template)
    {
        public readonly SceneObject Template = template;
        public int Life;   // grows with every spawn, so a stale delayed despawn misses a later life
        public bool Free;
    }

    readonly Dictionary<SceneObject, Stack<SceneObject>> free = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SceneObject, Entry> members = new(ReferenceEqualityComparer.Instance);
    readonly List<(SceneObject Copy, int Life, double Due)> pending = [];
    int spawnsSincePurge;

    /// <summary>The world's pool: the first one in the scene, or a new one on an object named "ObjectPool".</summary>
    public static ObjectPool Of(World world) =>
        world.FindObjectOfType<ObjectPool>(includeInactive: true) ?? world.CreateObject("ObjectPool").AddComponent<ObjectPool>();

    /// <summary>A copy of the template at a world position and rotation, reused when a despawned one is free.</summary>
    public new SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = RequireWorld();
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (copy.IsDestroyed)
                {
                    members.Remove(copy);
                    continue;
                }
                Reuse(copy, members[copy], position, rotation);
                return copy;
            }
        }
        if (++spawnsSincePurge >= 64) Purge();
        var fresh = world.Spawn(template, position, rotation);
        members[fresh] = new Entry(template) { Life = 1 };
        return fresh;
    }

    /// <summary>
    /// Copies of the template made ahead of use, so that at least <paramref name="count"/> (at most
    /// 16) wait despawned: the copying happens while a scene loads rather than in the frame of the
    /// first spawn. A prepared copy has run no hook at all; its first spawn runs its creation,
    /// enable and start hooks as a fresh copy's would.
    /// </summary>
    public void Prepare(SceneObject template, int count = 1)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = RequireWorld();
        int missing = Math.Clamp(count, 0, 16) - FreeCount(template);
        if (missing <= 0) return;
        // Made under a switched-off holder and switched off before they leave it, so no hook runs.
        var holder = world.CreateObject("ObjectPool holder");
        holder.SetActive(false);
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<SceneObject>();
        for (int i = 0; i < missing; i++)
        {
            var copy = world.Spawn(template, holder.Transform);
            copy.SetActive(false);
            copy.Transform.SetParent(null, keepWorldPose: false);
            members[copy] = new Entry(template) { Free = true };
            stack.Push(copy);
        }
        world.Destroy(holder);
    }

    /// <summary>As <see cref="Spawn(SceneObject, Vector3, Quaternion)"/>, returning the copy's matching component.</summary>
    public new T Spawn<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        var copy = Spawn(template.SceneObject, position, rotation);
        var components = template.SceneObject.Components;
        int index = 0;
        while (index < components.Count && components[index] != template) index++;
        return (T)copy.Components[index];
    }

    /// <summary>Puts a pooled copy back (now or after a delay in game seconds); destroys anything else.</summary>
    public void Despawn(SceneObject obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (!members.TryGetValue(obj, out var entry))
        {
            RequireWorld().Destroy(obj, delay);
            return;
        }
        if (entry.Free) return;
        if (delay > 0f)
        {
            pending.Add((obj, entry.Life, Clock.Time + delay));
            return;
        }
        PutBack(obj, entry);
    }

    /// <summary>True while a copy made by this pool waits, despawned, for reuse.</summary>
    public bool IsDespawned(SceneObject obj) => members.TryGetValue(obj, out var entry) && entry.Free && !obj.IsDestroyed;

    /// <summary>Despawned copies of a template ready for reuse.</summary>
    public int FreeCount(SceneObject template)
    {
        if (!free.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var copy in stack)
            if (!copy.IsDestroyed) n++;
        return n;
    }

    protected override void OnFrame()
    {
        if (pending.Count == 0) return;
        double now = Clock.Time + 1e-6;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var (copy, life, due) = pending[i];
            if (due > now) continue;
            pending.RemoveAt(i);
            if (copy.IsDestroyed || !members.TryGetValue(copy, out var entry) || entry.Free || entry.Life != life) continue;
            PutBack(copy, entry);
        }
    }

    void PutBack(SceneObject copy, Entry entry)
    {
        entry.Free = true;
        World!.Tweens.Kill(copy);
        StopRunning(copy);
        if (copy.Transform.Parent is not null) copy.Transform.SetParent(null, keepWorldPose: true);
        copy.SetActive(false);
        if (!free.TryGetValue(entry.Template, out var stack)) free[entry.Template] = stack = new Stack<SceneObject>();
        stack.Push(copy);
    }

    void Reuse(SceneObject copy, Entry entry, Vector3 position, Quaternion rotation)
    {
        entry.Free = false;
        entry.Life++;
        copy.Transform.LocalScale = entry.Template.Transform.LocalScale;
        copy.Transform.SetPositionAndRotation(position, rotation);
        ResetChildPoses(copy.Transform, entry.Template.Transform);
        MarkUnstarted(copy);
        copy.SetActive(true);
    }

    static void StopRunning(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is not Behaviour b) continue;
            b.StopAllRoutines();
            b.CancelInvoke();
        }
        foreach (var child in obj.Transform.Children) StopRunning(child.SceneObject);
    }

    // The start hooks run again before the copy's next frame, as for a new spawn.
    static void MarkUnstarted(SceneObject obj)
    {
        foreach (var c in obj.Components) c.ForgetStart();
        foreach (var child in obj.Transform.Children) MarkUnstarted(child.SceneObject);
    }

    // Children the copy still shares with its template (same place, same name) take the template's local pose.
    static void ResetChildPoses(Transform copy, Transform template)
    {
        int count = Math.Min(copy.ChildCount, template.ChildCount);
        for (int i = 0; i < count; i++)
        {
            var c = copy.GetChild(i);
            var t = template.GetChild(i);
            if (c.SceneObject.Name != t.SceneObject.Name) continue;
            c.CopyPoseFrom(t);
            ResetChildPoses(c, t);
        }
    }

    void Purge()
    {
        spawnsSincePurge = 0;
        List<SceneObject>? gone = null;
        foreach (var copy in members.Keys)
            if (copy.IsDestroyed) (gone ??= []).Add(copy);
        if (gone is null) return;
        foreach (var copy in gone) members.Remove(copy);
    }
}
