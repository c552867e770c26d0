using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>
/// A flushed pigeon: it flaps away on the line its kick gave it and leaves the scene
/// <see cref="lifetime"/> seconds after it was spawned. An arrow that catches it folds its wings
/// and drops it to the ground, where it lies until <see cref="fallenSeconds"/> later. A pigeon
/// carries no counting component: it is never one of a level's targets, so one that gets away
/// leaves every level winnable, and one that is hit cannot end a level early.
/// </summary>
public class PigeonFlight : Behaviour
{
    public float lifetime = 6f;
    public float fallenSeconds = 2f;
    public AudioClip? hitClip;

    /// <summary>True once an arrow has brought it down.</summary>
    public bool IsDown { get; private set; }

    protected override void OnStart()
    {
        IsDown = false;
        Destroy(SceneObject, Math.Clamp(lifetime, 0.1f, 60f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDown || !other.CompareTag(Tags.Arrow)) return;
        IsDown = true;
        GetComponentInChildren<Animator>()?.SetBool(AnimatorParameters.Flying, false);
        GetComponent<AudioSource>()?.PlayOneShot(hitClip);
        if (GetComponent<Collider>() is { } body) body.IsTrigger = false;
        if (GetComponent<RigidBody>() is { } rb)
        {
            rb.UseGravity = true;
            rb.Velocity *= 0.3f;
        }
        Destroy(SceneObject, Math.Clamp(fallenSeconds, 0.1f, 60f));
    }
}
