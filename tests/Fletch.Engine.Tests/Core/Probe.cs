using System.Collections;
using Fletch.Engine.Core;

namespace Fletch.Engine.Tests.Core;

// A journal shared by probes; not a plain list, so spawned copies keep writing to the same one.
public sealed class Journal : List<string>;

// Writes every hook it receives into a shared journal as "id.Hook".
public class Probe : Behaviour
{
    public string id = "";
    public Journal journal = [];
    public Action<Probe>? onCreate, onStart, onFrame;

    void Note(string hook) => journal.Add($"{id}.{hook}");

    protected override void OnCreate() { Note("Create"); onCreate?.Invoke(this); }
    protected override void OnEnable() => Note("Enable");
    protected override void OnDisable() => Note("Disable");
    protected override void OnStart() { Note("Start"); onStart?.Invoke(this); }
    protected override void OnFrame() { Note("Frame"); onFrame?.Invoke(this); }
    protected override void OnLateFrame() => Note("Late");
    protected override void OnPhysicsStep() => Note("Physics");
    protected override void OnDestroyed() => Note("Destroyed");

    public IEnumerator WaitThenNote(float seconds)
    {
        Note("RoutineBegin");
        yield return Wait.Seconds(seconds);
        Note("RoutineEnd");
    }

    public IEnumerator CountFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Note($"Tick{i}");
            yield return null;
        }
    }
}
