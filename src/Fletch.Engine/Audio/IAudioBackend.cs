namespace Fletch.Engine.Audio;

/// <summary>
/// Where sound goes: a device, or nowhere. Voices are addressed by the positive id that
/// <see cref="Play"/> returns; an id whose voice has ended is simply not playing, and calls on
/// it do nothing. Everything runs on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for a back end that makes no sound.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice of a clip and returns its id.</summary>
    int Play(AudioClip clip, AudioPlayback playback);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetPitch(int voice, float pitch);

    void SetVolume(int voice, float volume);

    /// <summary>Once per frame, on the main thread: restarts looping voices that reached their end.</summary>
    void Update();
}
