namespace Fletch.Engine.Core;

/// <summary>
/// Something kept in step with a transform's moves by a system of its own (physics' bodies). A
/// transform chains its followers through <see cref="NextOnHost"/> and tells the first of them when
/// it or a parent moves, once until that system has taken the move, so Core names no such system.
/// </summary>
internal abstract class TransformFollower
{
    /// <summary>The next follower of the same host transform.</summary>
    internal TransformFollower? NextOnHost;

    /// <summary>The host moved; its followers' system queues it to be looked at.</summary>
    internal abstract void HostMoved(Transform host);
}
