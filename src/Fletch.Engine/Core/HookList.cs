/*
 * Keeps one hook's components in a list and stores each one's position in the component itself, so
 * adding and removing need no search. BeginIteration and EndIteration must pair up, as an open
 * count holds back compaction, which shifts positions. Nested loops are fine: only the outermost
 * end compacts.
 */
namespace Fletch.Engine.Core;

// Components that receive one per-frame hook, in the order they were enabled. Removal leaves a
// hole that is compacted after the loop, so hooks may enable and disable others freely.
internal sealed class HookList(Hooks hook)
{
    readonly List<Component?> items = [];
    int holes;
    int iterating;

    public Hooks Hook { get; } = hook;

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        ref int slot = ref SlotOf(component);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(component);
    }

    public void Remove(Component component)
    {
        ref int slot = ref SlotOf(component);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        // Outside a loop, compaction waits until holes are the majority: 17 holes among 33 entries
        // trigger it, among 34 they do not.
        if (iterating == 0 && holes > 16 && holes * 2 > items.Count) Compact();
    }

    public void BeginIteration() => iterating++;

    public void EndIteration()
    {
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            var c = items[read];
            if (c is null) continue;
            // The stored slot must follow the move, or a later Remove would clear another
            // component's entry.
            SlotOf(c) = write;
            items[write++] = c;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }

    ref int SlotOf(Component c)
    {
        switch (Hook)
        {
            case Hooks.Frame: return ref c.frameSlot;
            case Hooks.LateFrame: return ref c.lateSlot;
            case Hooks.PhysicsStep: return ref c.physicsSlot;
            default: return ref c.guiSlot;
        }
    }
}
