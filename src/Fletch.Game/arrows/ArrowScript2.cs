using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;

namespace Fletch.Game.Arrows;

/// <summary>
/// The plain arrow: no drift, no sound, no time limit until it hits; it stays where it struck
/// and is removed 2 seconds later.
/// </summary>
public class ArrowScript2 : ArrowFlight
{
    static readonly ClassWide<Action<RaycastHit>?> onAnimTargetHit = ClassWide<Action<RaycastHit>?>.ForWorld();

    /// <summary>Declared for listeners of target hits; nothing raises it.</summary>
    public static event Action<RaycastHit>? OnAnimTargetHit
    {
        add => onAnimTargetHit.Value += value;
        remove => onAnimTargetHit.Value -= value;
    }

    protected override void OnStart() => BeginFlight();

    protected override void OnFrame()
    {
        if (!hasHit) Fly();
    }

    protected override void OnStruck()
    {
        Log.Debug($"arrow hit at {MathX.Format(hit.Point)}");
        hasHit = true;
        StartRoutine(Despawn(2f));
    }
}
