using Fletch.Engine.Core;

namespace Fletch.Game.Props;

/// <summary>
/// Starts a named routine of another behaviour at start: how content starts routines that
/// nothing in the code starts (a <see cref="Bobbing"/> wobble, for one).
/// </summary>
public class RoutineOnStart : Behaviour
{
    public Behaviour? target;
    public string routine = "";

    /// <summary>The routine it started, if any.</summary>
    [field: NotCloned] public Routine? Started { get; private set; }   // a copy starts its own

    protected override void OnStart()
    {
        if (target is null)
        {
            Log.Error($"{Name}: RoutineOnStart has no behaviour (target) to start {routine} on");
            return;
        }
        Started = target.StartRoutine(routine);
    }
}
