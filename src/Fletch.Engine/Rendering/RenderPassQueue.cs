namespace Fletch.Engine.Rendering;

/// <summary>The passes queued for one camera this frame, in the order features added them.</summary>
public sealed class RenderPassQueue
{
    readonly List<RenderPass> passes = [];

    public int Count => passes.Count;

    public RenderPass this[int index] => passes[index];

    public void Enqueue(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        passes.Add(pass);
    }

    /// <summary>Whether any queued pass runs at this point.</summary>
    public bool Has(RenderInjectionPoint point)
    {
        foreach (var p in passes)
            if (p.InjectionPoint == point) return true;
        return false;
    }

    internal void Clear() => passes.Clear();
}
