namespace Fletch.Engine.Audio;

/// <summary>
/// The world's way to the sound device. It starts with a silent back end that keeps time by the
/// world's real clock; the window host puts a device back end in place before the first scene
/// loads (voices of the old back end are forgotten, and the host keeps ownership of both).
/// </summary>
public sealed class AudioSystem
{
    IAudioBackend backend;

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

    /// <summary>Once per frame from the window host: lets the back end restart its loops.</summary>
    public void Update() => backend.Update();
}
