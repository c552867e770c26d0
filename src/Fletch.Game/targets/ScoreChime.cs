using Fletch.Engine.Audio;
using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>
/// The second layer of a hit: when the target on this object has scored (the message
/// "OnTargetScored" with its points), a chime for the band plays on top of the contact sound,
/// climbing higher for the better bands. A hit outside the rings stays with the contact sound.
/// </summary>
public sealed class ScoreChime : Behaviour
{
    public AudioClip? chime100;
    public AudioClip? chime250;
    public AudioClip? chime500;
    public AudioSource? audioSource;

    protected override void OnStart() => audioSource ??= GetComponent<AudioSource>();

    public void OnTargetScored(int points)
    {
        var clip = points >= 500 ? chime500 : points >= 250 ? chime250 : points >= 100 ? chime100 : null;
        if (clip is not null) audioSource?.PlayOneShot(clip);
    }
}
