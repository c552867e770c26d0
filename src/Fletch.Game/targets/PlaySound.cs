using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>A trigger that plays <see cref="sound"/> once on its own audio source when an arrow enters it.</summary>
public class PlaySound : Behaviour
{
    public AudioClip? sound;
    public AudioSource? audioSource;

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource is null) Log.Error($"{Name}: PlaySound has no audio source on its object");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Arrow)) audioSource?.PlayOneShot(sound);
    }
}
