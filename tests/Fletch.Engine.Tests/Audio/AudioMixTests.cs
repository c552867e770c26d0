/*
 * Checks how the world's master volume, effects volume and mute combine with a source's own
 * volume. One looping source uses the default mix and another the interface mix; the silent back
 * end records each voice's volume, and the test reads the latest record per voice. After the first
 * frame none is stepped, so each change has to reach the back end within the setter itself.
 */
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Audio;

public class AudioMixTests
{
    /// <summary>
    /// The samples are all zero, as only recorded events are examined.
    /// </summary>
    static readonly AudioClip Long = new("long", new float[10000], 10000);

    [Fact]
    public void Master_effects_and_mute_scale_new_voices_and_reach_the_ones_sounding()
    {
        AudioSource effects = null!, clicks = null!;
        using var runner = new SceneRunner(world =>
        {
            effects = world.CreateObject("bow").AddComponent<AudioSource>(s => { s.Clip = Long; s.Volume = 0.8f; s.Loop = true; });
            clicks = world.CreateObject("clicks").AddComponent<AudioSource>(s => { s.Volume = 0.5f; s.Mix = AudioMix.Interface; });
        });
        runner.Step();
        var audio = runner.World.Audio;
        var backend = (SilentAudioBackend)audio.Backend;
        // Searches from the newest event back, since a voice gets a further record each time its
        // volume changes.
        float LastVolume(int voice) => backend.Events.Last(e => e.Voice == voice).Playback.Volume;

        effects.Play();
        // The newest event is the Play just made, which gives the voice number to follow.
        int loop = backend.Events[^1].Voice;
        Assert.Equal(0.8f, LastVolume(loop), 5);

        audio.MasterVolume = 0.5f;
        Assert.Equal(0.4f, LastVolume(loop), 5);          // the sounding voice follows at once
        audio.EffectsVolume = 0.5f;
        // The factors multiply: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, LastVolume(loop), 5);

        clicks.PlayOneShot(Long);
        int click = backend.Events[^1].Voice;
        // Only the master applies: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, LastVolume(click), 5);        // the interface mix ignores the effects volume

        audio.Muted = true;
        Assert.Equal(0f, LastVolume(loop));
        Assert.Equal(0f, LastVolume(click));
        audio.Muted = false;
        Assert.Equal(0.2f, LastVolume(loop), 5);          // unmuted, the volumes are as they were

        audio.MasterVolume = 7f;                          // clamped
        Assert.Equal(1f, audio.MasterVolume);
        // NaN gives full volume, not the previous 0.5, so it cannot spread into the products.
        audio.EffectsVolume = float.NaN;
        Assert.Equal(1f, audio.EffectsVolume);
    }
}
