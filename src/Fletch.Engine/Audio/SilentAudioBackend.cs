using System.Diagnostics;

namespace Fletch.Engine.Audio;

/// <summary>
/// A back end that makes no sound but keeps time: a voice plays for its clip's length divided
/// by its pitch (a pitch of 0 holds it), a looping voice until stopped. It records every play,
/// stop, pitch and volume change, so tests can see what the game asked for; the game uses it
/// headless and on machines without an audio device. The record keeps the latest
/// <see cref="HistoryLimit"/> events, so a long silent session does not grow without bound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Func<double> clock;
    readonly List<AudioEvent> events = [];
    readonly List<Voice> voices = [];
    int nextVoice = 1;

    /// <param name="clock">Real seconds, e.g. the world's unscaled time; by default a stopwatch.</param>
    public SilentAudioBackend(Func<double>? clock = null)
    {
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
    }

    public bool IsAudible => false;

    /// <summary>Events kept; past it the older half is dropped.</summary>
    public int HistoryLimit { get; set; } = 4096;

    /// <summary>What was asked for, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>Voices sounding now (looping or not yet at their end).</summary>
    public int PlayingCount
    {
        get
        {
            DropEnded(clock());
            return voices.Count;
        }
    }

    public void ClearEvents() => events.Clear();

    public int Play(AudioClip clip, AudioPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(clip);
        double now = clock();
        DropEnded(now);
        int id = nextVoice++;
        voices.Add(new Voice(id, clip, playback, now, 0.0));
        Record(new AudioEvent(AudioEventKind.Play, now, id, clip, playback));
        return id;
    }

    public void Stop(int voice)
    {
        double now = clock();
        int index = Find(voice, now);
        if (index < 0) return;
        var v = voices[index];
        voices.RemoveAt(index);
        Record(new AudioEvent(AudioEventKind.Stop, now, voice, v.Clip, v.Playback));
    }

    public bool IsPlaying(int voice) => Find(voice, clock()) >= 0;

    public void SetPitch(int voice, float pitch)
    {
        double now = clock();
        int index = Find(voice, now);
        if (index < 0) return;
        var v = voices[index];
        // Time played so far counts at the old pitch; the rest at the new one.
        var changed = v with { Playback = v.Playback with { Pitch = pitch }, SegmentStart = now, SegmentPosition = v.PositionAt(now) };
        voices[index] = changed;
        Record(new AudioEvent(AudioEventKind.Pitch, now, voice, v.Clip, changed.Playback));
    }

    public void SetVolume(int voice, float volume)
    {
        double now = clock();
        int index = Find(voice, now);
        if (index < 0) return;
        var v = voices[index] with { Playback = voices[index].Playback with { Volume = volume } };
        voices[index] = v;
        Record(new AudioEvent(AudioEventKind.Volume, now, voice, v.Clip, v.Playback));
    }

    public void Update() { }

    public void Dispose() => voices.Clear();

    int Find(int voice, double now)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].Id != voice) continue;
            if (!voices[i].HasEnded(now)) return i;
            voices.RemoveAt(i);
            return -1;
        }
        return -1;
    }

    void DropEnded(double now)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].HasEnded(now)) voices.RemoveAt(i);
    }

    void Record(AudioEvent e)
    {
        int limit = Math.Max(2, HistoryLimit);
        // The whole record at once: grown step by step, it would allocate now and then in play for a long while.
        if (events.Capacity < limit) events.Capacity = limit;
        if (events.Count >= limit) events.RemoveRange(0, events.Count / 2);
        events.Add(e);
    }

    readonly record struct Voice(int Id, AudioClip Clip, AudioPlayback Playback, double SegmentStart, double SegmentPosition)
    {
        public double PositionAt(double now) => SegmentPosition + (now - SegmentStart) * Math.Max(0f, Playback.Pitch);

        // A small tolerance so a clip of exactly n frames ends on the n-th frame, not one later.
        public bool HasEnded(double now) => !Playback.Loop && PositionAt(now) >= Clip.Length - 1e-6;
    }
}
