namespace Fletch.Engine.Core;

/// <summary>
/// The handlers of an event in one array that subscribing and unsubscribing change in place,
/// where a multicast delegate is rebuilt, and its invocation list copied, on every change. A raise
/// sees the handlers as they stood when it began, as a delegate's invocation does: a handler added
/// or removed while one runs changes a copy, made only then. Handlers are single delegates;
/// removing one takes out its last subscription, and removing one that is absent changes nothing.
/// </summary>
public sealed class HandlerList<T> where T : Delegate
{
    T?[] items = [];
    int count;
    int raising;

    /// <summary>How many subscriptions there are.</summary>
    public int Count => count;

    public void Add(T? handler)
    {
        if (handler is null) return;
        if (raising > 0 || count == items.Length) Reallocate(Math.Max(4, count == items.Length ? count * 2 : items.Length));
        items[count++] = handler;
    }

    public void Remove(T? handler)
    {
        if (handler is null) return;
        int at = count - 1;
        while (at >= 0 && !handler.Equals(items[at])) at--;
        if (at < 0) return;
        if (raising > 0) Reallocate(items.Length);
        Array.Copy(items, at + 1, items, at, count - at - 1);
        items[--count] = null;
    }

    /// <summary>The handlers to call now, in subscription order; dispose the raise when done (a <c>using</c>).</summary>
    public Raise BeginRaise()
    {
        raising++;
        return new Raise(this, new ReadOnlySpan<T?>(items, 0, count));
    }

    // A raise in progress keeps reading the old array; changes go to a fresh one.
    void Reallocate(int capacity)
    {
        var fresh = new T?[capacity];
        Array.Copy(items, fresh, count);
        items = fresh;
    }

    /// <summary>One raise of the list: the handlers as they stood when it began.</summary>
    public readonly ref struct Raise
    {
        readonly HandlerList<T> list;

        internal Raise(HandlerList<T> list, ReadOnlySpan<T?> handlers)
        {
            this.list = list;
            Handlers = handlers;
        }

        public ReadOnlySpan<T?> Handlers { get; }

        public void Dispose() => list.raising--;
    }
}
