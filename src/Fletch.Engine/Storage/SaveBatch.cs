namespace Fletch.Engine.Storage;

/// <summary>
/// Saves that belong to one outcome, written together: <see cref="Commit"/> writes the file once;
/// disposing without a commit restores the values from before the batch. Use with <c>using</c>.
/// </summary>
public sealed class SaveBatch : IDisposable
{
    readonly SaveFile owner;
    readonly Dictionary<string, int> before;
    bool closed;

    internal SaveBatch(SaveFile owner, Dictionary<string, int> before)
    {
        this.owner = owner;
        this.before = before;
    }

    /// <summary>Writes every value saved in the batch in one replace of the file, and closes the batch.</summary>
    public void Commit()
    {
        if (closed) return;
        closed = true;
        owner.Commit(this);
    }

    /// <summary>Closes the batch; if it was not committed its saves are undone.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        owner.Abandon(this, before);
    }
}
