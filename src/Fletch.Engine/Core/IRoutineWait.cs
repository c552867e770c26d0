namespace Fletch.Engine.Core;

/// <summary>Something a routine can yield to wait on; it is asked once per frame until it says stop.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
