using Fletch.Engine.Core;

namespace Fletch.Engine.Audio;

/// <summary>
/// Plays clips for its object. <see cref="Play"/> plays <see cref="Clip"/> on the source's own
/// voice (restarting it); <see cref="PlayOneShot"/> starts extra voices that may overlap.
/// <see cref="Stop"/> ends both kinds, and so does disabling or destroying the source.
/// Pitch and volume changes reach every voice still sounding. With <see cref="PlayOnEnable"/>
/// a spawned sound object plays by itself. What reaches the back end is the volume times the
/// world's gain for the source's <see cref="Mix"/> (master, effects, mute).
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Cloned] float volume = 1f;
    [Cloned] float pitch = 1f;
    int mainVoice;
    readonly List<(int Voice, float Scale)> oneShots = new(4); // sized up front: the first shot of a source allocates nothing

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness 0..1 (values outside are clamped); a one-shot plays at this times its own scale.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolume();
        }
    }

    /// <summary>Which volume control the source follows besides the master volume.</summary>
    public AudioMix Mix { get; set; }

    float Gain => World?.Audio.Gain(Mix) ?? 1f;

    // Sends the volume to every voice still sounding (the world's gain may have changed).
    internal void ApplyVolume()
    {
        if (Backend is not { } backend) return;
        float gain = Gain;
        if (mainVoice != 0) backend.SetVolume(mainVoice, volume * gain);
        foreach (var (voice, scale) in oneShots) backend.SetVolume(voice, Math.Clamp(volume * scale, 0f, 1f) * gain);
    }

    /// <summary>Playback rate: 1 as recorded, 2 an octave up. Back ends bound it to what they can play.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? value : 1f;
            if (Backend is not { } backend) return;
            if (mainVoice != 0) backend.SetPitch(mainVoice, pitch);
            foreach (var (voice, _) in oneShots) backend.SetPitch(voice, pitch);
        }
    }

    /// <summary>Spread of the sound in degrees (0 a point, 360 all round), passed to the back end.</summary>
    public float Spread { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the source's own voice or any of its one-shots is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            if (Backend is not { } backend) return false;
            if (mainVoice != 0 && !backend.IsPlaying(mainVoice)) mainVoice = 0;
            DropEndedOneShots(backend);
            return mainVoice != 0 || oneShots.Count > 0;
        }
    }

    IAudioBackend? Backend => World?.Audio.Backend;

    /// <summary>Plays <see cref="Clip"/> from its start on the source's own voice; nothing without a clip.</summary>
    public void Play()
    {
        if (Backend is not { } backend || Clip is null || !IsActiveAndEnabled) return;
        if (mainVoice != 0) backend.Stop(mainVoice);
        mainVoice = backend.Play(Clip, new AudioPlayback(volume * Gain, pitch, Spread, Loop));
    }

    /// <summary>Plays a clip once on a voice of its own, at <paramref name="volumeScale"/> times <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (Backend is not { } backend || clip is null || !IsActiveAndEnabled) return;
        volumeScale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f;
        DropEndedOneShots(backend);
        int voice = backend.Play(clip, new AudioPlayback(Math.Clamp(volume * volumeScale, 0f, 1f) * Gain, pitch, Spread, false));
        oneShots.Add((voice, volumeScale));
    }

    /// <summary>Ends the source's own voice and every one-shot it started.</summary>
    public void Stop()
    {
        if (Backend is not { } backend) return;
        if (mainVoice != 0) backend.Stop(mainVoice);
        mainVoice = 0;
        foreach (var (voice, _) in oneShots) backend.Stop(voice);
        oneShots.Clear();
    }

    protected override void OnEnable()
    {
        World?.Audio.Register(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        World?.Audio.Unregister(this);
    }

    void DropEndedOneShots(IAudioBackend backend)
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(oneShots[i].Voice)) oneShots.RemoveAt(i);
    }
}
