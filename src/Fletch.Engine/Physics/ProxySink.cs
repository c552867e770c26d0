/*
 * Buffers tree query results for reuse: clear it before each query, pass it by ref so the count
 * survives, and read only the first Count items.
 */
using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Fletch.Engine.Physics;

// Collects the candidates of a tree query into a reused array.
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public IDynamicTreeProxy[] Items;
    public int Count;

    public ProxySink(int capacity)
    {
        Items = new IDynamicTreeProxy[capacity];
        Count = 0;
    }

    public void Add(in IDynamicTreeProxy item)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = item;
    }

    public void Clear()
    {
        // Wipes the used slots so old proxies are not kept alive.
        Array.Clear(Items, 0, Count);
        Count = 0;
    }
}
