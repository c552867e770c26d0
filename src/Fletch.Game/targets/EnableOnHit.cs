using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>
/// Switches <see cref="target"/> on when an arrow has entered <see cref="trigger"/>: how a
/// <see cref="TriggerTween"/> that has run and switched itself off runs again. Hits while the
/// target is still on are let go.
/// </summary>
public class EnableOnHit : Behaviour
{
    public TriggerTargetHit? trigger;
    public Behaviour? target;

    protected override void OnStart()
    {
        if (trigger is null) Log.Error($"{Name}: EnableOnHit has no trigger to watch");
        if (target is null) Log.Error($"{Name}: EnableOnHit has nothing (target) to switch on");
    }

    protected override void OnFrame()
    {
        if (trigger is null || target is null || !trigger.gotHit) return;
        trigger.gotHit = false;
        if (!target.Enabled) target.Enabled = true;
    }
}
