namespace Fletch.Engine.Core;

/// <summary>An asynchronous scene load; a routine can wait on it. It completes on a later frame.</summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(int buildIndex, int requestedFrame)
    {
        BuildIndex = buildIndex;
        RequestedFrame = requestedFrame;
    }

    public int BuildIndex { get; }

    internal int RequestedFrame { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 while waiting, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    bool IRoutineWait.KeepWaiting => !IsDone;
}
