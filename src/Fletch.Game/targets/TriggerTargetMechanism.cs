using Fletch.Engine.Animation;
using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>
/// Scenery that reacts to an arrow without counting: while the watched trigger's
/// <see cref="TriggerTargetHit.gotHit"/> is up, the animator's bool <see cref="animParam"/> is held
/// on; once more than <see cref="activeTime"/> seconds have gathered it goes off and the flag is
/// cleared, so the next arrow starts a new activation.
/// </summary>
public class TriggerTargetMechanism : Behaviour
{
    public TriggerTargetHit? triggerTargetHit;
    public Animator? anim2;
    public string? animParam;
    public string? animParam2;
    public int activeTime;

    /// <summary>Declared for content that sets it; the mechanism never reads it.</summary>
    public float activationTime;

    /// <summary>Cleared at the end of the first activation; gates the chest's horns.</summary>
    public bool playAnim = true;

    protected Animator? anim;
    protected float activationCounter;

    /// <summary>Seconds gathered in the current activation.</summary>
    public float ActivationCounter => activationCounter;

    /// <summary>True when the mechanism found what it needs at start.</summary>
    protected bool Ready => triggerTargetHit is not null && anim is not null;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        // Partners are wired in content; a missing one is reported once and the mechanism stays idle.
        if (triggerTargetHit is null) Log.Error($"{Name}: {GetType().Name} has no trigger (triggerTargetHit) to watch");
        if (anim is null) Log.Error($"{Name}: {GetType().Name} has no animator on its object");
    }

    protected override void OnFrame()
    {
        if (!Ready || !triggerTargetHit!.gotHit) return;
        Log.Debug("got hit");
        activationCounter += Clock.DeltaTime;
        anim!.SetBool(animParam ?? "", true);
        if (activationCounter > activeTime)
        {
            playAnim = false;
            anim.SetBool(animParam ?? "", false);
            EndActivation();
            triggerTargetHit.gotHit = false;
            activationCounter = 0f;
        }
    }

    /// <summary>What a variant also switches off when an activation ends (between the parameter and the flag).</summary>
    protected virtual void EndActivation() { }

    /// <summary>The chest's horns; nothing here.</summary>
    public virtual void HornsAnim() { }
}
