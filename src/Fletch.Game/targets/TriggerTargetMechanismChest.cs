using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>
/// The chest: a <see cref="TriggerTargetMechanism"/> whose lid opens while hit, with a second
/// animator (<see cref="TriggerTargetMechanism.anim2"/>, the horns) raised by <see cref="HornsAnim"/>
/// until the first activation ends and lowered at the end of every activation.
/// </summary>
public class TriggerTargetMechanismChest : TriggerTargetMechanism
{
    protected override void OnStart()
    {
        base.OnStart();
        if (anim2 is null) Log.Error($"{Name}: TriggerTargetMechanismChest has no second animator (anim2)");
    }

    protected override void OnFrame()
    {
        if (anim2 is null) return;
        base.OnFrame();
    }

    protected override void EndActivation() => anim2?.SetBool(animParam2 ?? "", false);

    /// <summary>Raises the horns, but only before the first activation has ended.</summary>
    public override void HornsAnim()
    {
        if (playAnim) anim2?.SetBool(animParam2 ?? "", true);
    }
}
