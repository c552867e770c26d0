namespace Fletch.Engine.Core;

// One world's class-wide values, each in its own typed box so that writes never allocate.
internal sealed class ClassWideRegistry
{
    [ThreadStatic] static World? current;
    static int slotsTaken;

    // One slot per class-wide field of the process, shared by every type of value.
    internal static int NextSlot() => Interlocked.Increment(ref slotsTaken) - 1;

    // The world whose values class-wide fields read on this thread.
    internal static World? Current => current;

    internal static void Enter(World world) => current = world;

    internal static void Leave(World world)
    {
        if (current == world) current = null;
    }

    abstract class Box
    {
        public abstract void ClearIf(object target);
    }

    sealed class Box<T> : Box
    {
        public T Value = default!;

        public override void ClearIf(object target)
        {
            if (Value is { } held && ReferenceEquals(held, target)) Value = default!;
        }
    }

    Box?[] boxes = new Box?[16];
    readonly List<Box> objectBound = [];

    Box<T> BoxOf<T>(ClassWide<T> field)
    {
        int slot = field.Slot;
        if (slot >= boxes.Length) Array.Resize(ref boxes, Math.Max(slot + 1, boxes.Length * 2));
        if (boxes[slot] is Box<T> box) return box;
        box = new Box<T>();
        boxes[slot] = box;
        if (field.BoundToObject) objectBound.Add(box);
        return box;
    }

    public T Get<T>(ClassWide<T> field) => field.Slot < boxes.Length && boxes[field.Slot] is Box<T> box ? box.Value : default!;

    public void Set<T>(ClassWide<T> field, T value) => BoxOf(field).Value = value;

    /// <summary>A component is destroyed: object-bound values still pointing at it are cleared.</summary>
    public void Release(Component destroyed)
    {
        for (int i = 0; i < objectBound.Count; i++) objectBound[i].ClearIf(destroyed);
    }

    /// <summary>The world ends: every value goes.</summary>
    public void Clear()
    {
        Array.Clear(boxes);
        objectBound.Clear();
    }
}
