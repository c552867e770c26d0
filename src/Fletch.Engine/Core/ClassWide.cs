namespace Fletch.Engine.Core;

/// <summary>
/// A class-wide value (an instance, a flag, a tolerance) that belongs to one run of the game:
/// each world holds its own, and all of them end with their world, so nothing leaks from one
/// run or test into the next and worlds on different threads never see each other's.
/// Read and written through <see cref="Value"/>, which means the world running on this thread
/// (the one in its frame, or else the one made or run last here).
/// Declare one as a static readonly field; its lifetime says when else it is cleared.
/// </summary>
public sealed class ClassWide<T>
{
    internal readonly int Slot;
    internal readonly bool BoundToObject;

    ClassWide(bool boundToObject)
    {
        Slot = ClassWideRegistry.NextSlot();
        BoundToObject = boundToObject;
    }

    /// <summary>Lives as long as the world, across scene loads.</summary>
    public static ClassWide<T> ForWorld() => new(false);

    /// <summary>Points at a component: cleared when that component (or its object) is destroyed, if it still points at it.</summary>
    public static ClassWide<T> ForObject()
    {
        if (typeof(T).IsValueType) throw new InvalidOperationException("only a reference can be bound to an object");
        return new(true);
    }

    /// <summary>The value in the current world; the default when no world runs on this thread (a write is then dropped).</summary>
    public T Value
    {
        get => ClassWideRegistry.Current is { } world ? world.ClassWide.Get(this) : default!;
        set => ClassWideRegistry.Current?.ClassWide.Set(this, value);
    }

    /// <summary>The value in a given world.</summary>
    public T Get(World world) => world.ClassWide.Get(this);

    public void Set(World world, T value) => world.ClassWide.Set(this, value);
}
