namespace Fletch.Engine.Core;

/// <summary>
/// A component that can be switched off on its own. A disabled behaviour gets no frame,
/// physics or GUI hooks, but its routines go on (they follow the object, not the switch) and
/// it still receives messages by name.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal Routine? firstRoutine; // the routines it runs, linked through themselves: no list to make per behaviour

    /// <summary>Switches the behaviour on or off; the enable and disable hooks follow.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World?.Lifecycle.OnBehaviourSwitched(this);
        }
    }

    internal override bool IsSwitchedOn => enabled;

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => RequireWorld().Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine no one needs a handle to (it cannot be stopped on its own, only with
    /// <see cref="StopAllRoutines"/> or its object): it runs as one from <see cref="StartRoutine(System.Collections.IEnumerator)"/>
    /// does, and once it ends its bookkeeping serves a later one, so starting it allocates only its iterator.
    /// </summary>
    public void RunRoutine(System.Collections.IEnumerator routine) => RequireWorld().Routines.Run(this, routine);

    /// <summary>Starts a routine by the name of one of this component's iterator methods.</summary>
    public Routine? StartRoutine(string method, object? argument = null) =>
        RequireWorld().Routines.StartByName(this, method, argument);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) World?.Routines.Stop(routine);
    }

    /// <summary>Stops every routine this behaviour runs.</summary>
    public void StopAllRoutines() => World?.Routines.StopAll(this);

    /// <summary>Calls one of this component's methods by name after a delay in game seconds.</summary>
    public void Invoke(string method, float delay) => RequireWorld().DelayedCalls.Schedule(this, method, delay, -1f);

    /// <summary>Calls a method by name after a delay and then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string method, float delay, float rate) =>
        RequireWorld().DelayedCalls.Schedule(this, method, delay, rate);

    /// <summary>Cancels the delayed calls of one method, or all of them.</summary>
    public void CancelInvoke(string? method = null) => World?.DelayedCalls.Cancel(this, method);

    public bool IsInvoking(string? method = null) => World?.DelayedCalls.IsScheduled(this, method) ?? false;
}
