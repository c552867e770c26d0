/*
 * Checks audio sources through the events that the silent back end records for each voice: play,
 * pitch, volume and stop. Each test makes its own fixture, acts on the source, then compares the
 * recorded kinds, voices and playback settings. Calls on the source are recorded at once, while a
 * voice reaching its end needs stepped frames, and frame counts are worked out from the 1/30 s
 * frame length.
 */
using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Audio;

public class AudioSourceTests
{
    // Clips whose length is a whole number of 1/30 s frames, so endings land on known frames.
    static readonly AudioClip Short = new("short", new float[2000], 10000);   // 0.2 s
    static readonly AudioClip Long = new("long", new float[10000], 10000);    // 1 s

    /// <summary>
    /// Owns one scene with a single source that has no clip yet. The build callback fills Source
    /// during construction, and one frame is stepped so that tests act on a running scene.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly SceneRunner Runner;
        public AudioSource Source = null!;

        public Fixture()
        {
            Runner = new SceneRunner(world => Source = world.CreateObject("speaker").AddComponent<AudioSource>());
            Runner.Step();
        }

        /// <summary>
        /// The cast relies on the runner giving its world the silent back end.
        /// </summary>
        public SilentAudioBackend Backend => (SilentAudioBackend)Runner.World.Audio.Backend;

        public AudioEventKind[] Kinds() => Backend.Events.Select(e => e.Kind).ToArray();

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void SilentBackEndRecordsPlayPitchAndStop()
    {
        using var f = new Fixture();
        f.Source.Clip = Long;
        f.Source.Volume = 0.8f;
        f.Source.Spread = 30f;
        f.Source.Play();
        Assert.True(f.Source.IsPlaying);
        f.Source.Pitch = 1.5f;
        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);

        var e = f.Backend.Events;
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Pitch, AudioEventKind.Stop], f.Kinds());
        // The Play record keeps the settings from the moment of the call, so its pitch is still 1
        // although it was changed later.
        Assert.Equal((Long, new AudioPlayback(0.8f, 1f, 30f, false)), (e[0].Clip, e[0].Playback));
        Assert.Equal(1.5f, e[1].Playback.Pitch);
        Assert.All(e, x => Assert.Equal(e[0].Voice, x.Voice));
    }

    /// <summary>
    /// One-shots each get a voice of their own and need no Clip on the source. Their volume is the
    /// source's times the scale passed, 0.5 × 0.5 = 0.25 for the second.
    /// </summary>
    [Fact]
    public void StopAlsoEndsWhatPlayOnceStarted()
    {
        using var f = new Fixture();
        f.Source.Volume = 0.5f;
        f.Source.PlayOneShot(Long);
        f.Source.PlayOneShot(Long, 0.5f);
        Assert.Equal(2, f.Backend.PlayingCount);
        Assert.Equal([0.5f, 0.25f], f.Backend.Events.Select(x => x.Playback.Volume));

        f.Source.Volume = 1f; // reaches both voices, each at its own scale
        Assert.Equal([1f, 0.5f], f.Backend.Events.Where(x => x.Kind == AudioEventKind.Volume).Select(x => x.Playback.Volume));

        f.Source.Stop();
        Assert.Equal(0, f.Backend.PlayingCount);
        Assert.False(f.Source.IsPlaying);
        var stopped = f.Backend.Events.Where(x => x.Kind == AudioEventKind.Stop).Select(x => x.Voice);
        var played = f.Backend.Events.Where(x => x.Kind == AudioEventKind.Play).Select(x => x.Voice);
        Assert.Equal(played, stopped);
    }

    [Fact]
    public void VoicesEndAfterTheirLengthAtTheirPitchAndLoopsDoNot()
    {
        using var f = new Fixture();
        f.Source.Clip = Short;
        f.Source.Pitch = 2f; // 0.2 s clip at double speed: 0.1 s, three frames
        f.Source.Play();
        f.Runner.Step(2);
        Assert.True(f.Source.IsPlaying);
        f.Runner.Step();
        Assert.False(f.Source.IsPlaying);

        f.Source.Pitch = 1f;
        f.Source.Loop = true;
        f.Source.Play();
        // 30 frames are 1 s, five passes of the 0.2 s clip, so only looping explains that it still
        // plays.
        f.Runner.Step(30);
        Assert.True(f.Source.IsPlaying);
        f.Source.Stop();
        Assert.False(f.Source.IsPlaying);
    }

    /// <summary>
    /// Progress is added up frame by frame at the pitch then in force; dividing the whole length by
    /// the latest pitch would end the voice at the wrong frame.
    /// </summary>
    [Fact]
    public void PitchChangeMidwayCountsTimeAtEachPitch()
    {
        using var f = new Fixture();
        f.Source.Clip = Short;
        f.Source.Play();
        f.Runner.Step(3);               // 0.1 s of 0.2 played at pitch 1
        f.Source.Pitch = 0.5f;          // the other 0.1 s now takes 0.2 s: six frames
        f.Runner.Step(5);
        Assert.True(f.Source.IsPlaying);
        f.Runner.Step();
        Assert.False(f.Source.IsPlaying);
    }

    [Fact]
    public void PlayRestartsTheSourcesOwnVoiceButNotItsOneShots()
    {
        using var f = new Fixture();
        f.Source.Clip = Long;
        f.Source.PlayOneShot(Short);
        f.Source.Play();
        f.Source.Play();
        // The first Play is the one-shot. The second call to Play stops the source's earlier voice
        // before starting its new one, and the one-shot goes on, which leaves two voices.
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play], f.Kinds());
        Assert.Equal(2, f.Backend.PlayingCount);
    }

    [Fact]
    public void NothingPlaysWithoutAClipOrWhileDisabledAndDisablingStops()
    {
        using var f = new Fixture();
        f.Source.Play();
        f.Source.PlayOneShot(null);
        Assert.Empty(f.Backend.Events);

        f.Source.Clip = Long;
        f.Source.Play();
        f.Source.Enabled = false;
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop], f.Kinds());
        f.Source.Play();
        f.Source.PlayOneShot(Short);
        // Still the two events from before: calls on a disabled source are dropped, not queued.
        Assert.Equal(2, f.Backend.Events.Count);
    }

    [Fact]
    public void SpawnedSoundObjectPlaysByItselfWithItsTemplateSettingsAndStopsWhenDestroyed()
    {
        using var f = new Fixture();
        var template = new SceneObject("breaking sound");
        template.AddComponent<AudioSource>(s =>
        {
            s.Clip = Long;
            s.PlayOnEnable = true;
            s.Volume = 0.4f;
            s.Pitch = 1.2f;
            s.Spread = 90f;
        });
        // A template is not in the world, so PlayOnEnable has no effect until a copy is spawned,
        // and then it plays without a step.
        Assert.Empty(f.Backend.Events);

        var copy = f.Runner.World.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var play = Assert.Single(f.Backend.Events);
        Assert.Equal((Long, new AudioPlayback(0.4f, 1.2f, 90f, false)), (play.Clip, play.Playback));

        f.Runner.World.Destroy(copy);
        // The step lets the destruction take effect before the Stop event is looked for.
        f.Runner.Step();
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Stop], f.Kinds());
    }

    [Fact]
    public void RecordKeepsTheLatestEventsWithinItsLimit()
    {
        using var f = new Fixture();
        f.Backend.HistoryLimit = 10;
        // No frame is stepped, so no voice ends and the record holds Play events only.
        for (int i = 0; i < 25; i++) f.Source.PlayOneShot(Short);
        // A range, because the record may drop old events several at a time. The newest must
        // survive: voices count up from 1, so the last is 25.
        Assert.InRange(f.Backend.Events.Count, 5, 10);
        Assert.Equal(25, f.Backend.Events[^1].Voice);
    }
}
