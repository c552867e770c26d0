using System.Collections;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Game.Enemies;

/// <summary>
/// The volley arrow of the formation's rear rank: a <see cref="Projectile"/> that keeps the
/// enemy-arrow layer free of self-collisions every frame, sounds one of its landing clips where
/// it strikes and gives up its rigid body half a second after. The body is frozen at the strike,
/// so for that half second it neither falls through what it struck nor pushes it.
/// </summary>
public class ProjectileVolley : Projectile
{
    public const float BodyDelay = 0.5f;

    public AudioClip[]? arwLandClips;

    protected override void OnFrame()
    {
        StopSelfCollisions();
        base.OnFrame();
    }

    protected override void OnContact(Collision collision)
    {
        StopSelfCollisions();
        Stick(collision, dropBody: false);
        PlayRandomSound(arwLandClips);
        StartRoutine(DropBodyLater());
        SendStuck(collision);
        stuckDeath = Clock.Time + stuckLife;
    }

    IEnumerator DropBodyLater()
    {
        yield return Wait.Seconds(BodyDelay);
        destroy();
    }

    /// <summary>Removes the arrow's rigid body; the arrow stays where it struck.</summary>
    public void destroy() => DropBody();

    /// <summary>True while the arrow still has its rigid body.</summary>
    public bool HasBody => body is not null;
}
