namespace Fletch.Engine.Audio;

/// <summary>
/// The world's way to the sound device. It starts with a silent back end that keeps time by the
/// world's real clock; the window host puts a device back end in place before the first scene
/// loads (voices of the old back end are forgotten, and the host keeps ownership of both).
/// </summary>
public sealed class AudioSystem
{
    IAudioBackend backend;
    readonly List<AudioSource> sources = [];
    float master = 1f, effects = 1f;
    bool muted;

    public AudioSystem(Func<double> realTime)
    {
        ArgumentNullException.ThrowIfNull(realTime);
        backend = new SilentAudioBackend(realTime);
    }

    public IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Loudness of everything, 0..1 (clamped); a change reaches the voices already sounding.</summary>
    public float MasterVolume
    {
        get => master;
        set => Change(ref master, value);
    }

    /// <summary>Loudness of the <see cref="AudioMix.Effects"/> sources, 0..1, under the master volume.</summary>
    public float EffectsVolume
    {
        get => effects;
        set => Change(ref effects, value);
    }

    /// <summary>Silences everything while keeping both volumes.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            Refresh();
        }
    }

    /// <summary>What a source's own volume is multiplied by before it reaches the back end.</summary>
    public float Gain(AudioMix mix) => muted ? 0f : mix == AudioMix.Effects ? master * effects : master;

    void Change(ref float field, float value)
    {
        float clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (clamped == field) return;
        field = clamped;
        Refresh();
    }

    void Refresh()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].ApplyVolume();
    }

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    /// <summary>Once per frame from the window host: lets the back end restart its loops.</summary>
    public void Update() => backend.Update();
}
