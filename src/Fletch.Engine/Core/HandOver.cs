using System.Collections;

namespace Fletch.Engine.Core;

/// <summary>A hand-over from one routine body to the next; see <see cref="Wait.HandOver"/>.</summary>
public sealed class HandOver
{
    internal HandOver() { }

    /// <summary>The body that runs in place of the one that yielded this.</summary>
    public IEnumerator? Next { get; internal set; }
}
