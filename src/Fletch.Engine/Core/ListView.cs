using System.Collections;

namespace Fletch.Engine.Core;

/// <summary>
/// A read-only view of a list that a <c>foreach</c> walks without allocating: its enumerator is
/// the list's own struct one, where a loop over an <see cref="IReadOnlyList{T}"/> would box it.
/// Used for the children and components that per-frame paths walk.
/// </summary>
public readonly struct ListView<T>(List<T> items) : IReadOnlyList<T>
{
    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
