using System.Runtime.InteropServices;
using Fletch.Engine.Audio;
using Fletch.Engine.Diagnostics;
using Raylib_cs;

namespace Fletch.RaylibBackend.Audio;

/// <summary>
/// Sound through raylib's audio device. The constructor opens the device; when none is ready
/// it says so once in the log and runs on a <see cref="SilentAudioBackend"/> instead (raylib's
/// calls would be silent no-ops anyway, but the silent back end still keeps time for
/// <c>IsPlaying</c>).
///
/// A clip is uploaded on its first play as a 16-bit mono wave from memory. One-shot voices use
/// the clip's sound and aliases of it, so a clip can overlap itself (up to
/// <see cref="MaxVoicesPerClip"/>; past that the oldest voice is cut). Looping voices stream
/// from an in-memory wave so the loop has no gap. Spread is accepted and not used: output is
/// mono, centred.
///
/// Threading: construct it on any thread (the window host opens the device while the window
/// opens), then use and dispose it on the main thread (the window's thread); call
/// <see cref="Update"/> (or <c>world.Audio.Update()</c>) once per frame, which keeps looping
/// voices fed; dispose it before the process ends, after the last frame.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int MaxVoicesPerClip = 8;

    /// <summary>The one line written when no device is ready.</summary>
    public const string SilentWarning = "no audio device is ready; the game runs silent";

    readonly SilentAudioBackend? fallback;
    readonly Dictionary<AudioClip, ClipSounds> clips = [];
    readonly Dictionary<int, Channel> voices = [];
    readonly List<Channel> loops = [];
    int nextVoice = 1;
    bool disposed;

    /// <param name="realTime">Real seconds for the silent fallback (e.g. the world's unscaled time).</param>
    /// <param name="log">Where to report a missing device.</param>
    public RaylibAudioBackend(Func<double>? realTime = null, Log? log = null)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return;
        fallback = new SilentAudioBackend(realTime);
        log?.Warning(SilentWarning);
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsAudible => fallback is null;

    /// <summary>The silent back end in use when no device was ready.</summary>
    public SilentAudioBackend? Fallback => fallback;

    public int Play(AudioClip clip, AudioPlayback playback)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (fallback is not null) return fallback.Play(clip, playback);
        ObjectDisposedException.ThrowIf(disposed, this);
        var sounds = Upload(clip);
        int id = nextVoice++;
        if (sounds is null) return id; // the upload failed: a voice that is never playing

        Channel channel;
        if (playback.Loop)
        {
            var music = Raylib.LoadMusicStreamFromMemory(WaveType, sounds.Wave, sounds.WaveBytes);
            if (!Raylib.IsMusicValid(music)) return id;
            music.Looping = true;
            channel = new Channel { Music = music, IsLoop = true };
            loops.Add(channel);
        }
        else channel = FreeChannel(sounds);

        channel.Voice = id;
        voices[id] = channel;
        ApplyVolume(channel, playback.Volume);
        ApplyPitch(channel, playback.Pitch);
        if (channel.IsLoop) Raylib.PlayMusicStream(channel.Music);
        else Raylib.PlaySound(channel.Sound);
        return id;
    }

    public void Stop(int voice)
    {
        if (fallback is not null)
        {
            fallback.Stop(voice);
            return;
        }
        if (!voices.Remove(voice, out var channel)) return;
        channel.Voice = 0;
        if (channel.IsLoop) EndLoop(channel);
        else Raylib.StopSound(channel.Sound);
    }

    public bool IsPlaying(int voice)
    {
        if (fallback is not null) return fallback.IsPlaying(voice);
        return voices.TryGetValue(voice, out var channel) && IsSounding(channel);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (fallback is not null) fallback.SetPitch(voice, pitch);
        else if (voices.TryGetValue(voice, out var channel)) ApplyPitch(channel, pitch);
    }

    public void SetVolume(int voice, float volume)
    {
        if (fallback is not null) fallback.SetVolume(voice, volume);
        else if (voices.TryGetValue(voice, out var channel)) ApplyVolume(channel, volume);
    }

    public void Update()
    {
        foreach (var loop in loops) Raylib.UpdateMusicStream(loop.Music);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (fallback is not null)
        {
            fallback.Dispose();
            return; // the device never opened, so there is nothing to close
        }
        foreach (var loop in loops) Raylib.UnloadMusicStream(loop.Music);
        loops.Clear();
        foreach (var sounds in clips.Values)
        {
            // Aliases share the base sound's samples, so they go first.
            for (int i = 1; i < sounds.Channels.Count; i++) Raylib.UnloadSoundAlias(sounds.Channels[i].Sound);
            Raylib.UnloadSound(sounds.Base);
            NativeMemory.Free(sounds.Wave);
        }
        clips.Clear();
        voices.Clear();
        Raylib.CloseAudioDevice();
    }

    static readonly sbyte* WaveType = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");

    ClipSounds? Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var known)) return known.Valid ? known : null;
        var pcm = new short[clip.SampleCount];
        clip.CopyPcm16(pcm);

        var wave = new Wave
        {
            SampleCount = (uint)pcm.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = Raylib.MemAlloc((uint)(pcm.Length * sizeof(short))),
        };
        pcm.AsSpan().CopyTo(new Span<short>(wave.Data, pcm.Length));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);

        // Looping voices stream from a wave file image that must outlive them, so it is kept
        // with the clip's sounds.
        int bytes = 44 + pcm.Length * sizeof(short);
        var file = (byte*)NativeMemory.Alloc((nuint)bytes);
        WriteWaveFile(new Span<byte>(file, bytes), pcm, clip.SampleRate);

        var sounds = new ClipSounds { Base = sound, Wave = file, WaveBytes = bytes, Valid = Raylib.IsSoundValid(sound) };
        clips[clip] = sounds;
        return sounds.Valid ? sounds : null;
    }

    Channel FreeChannel(ClipSounds sounds)
    {
        foreach (var c in sounds.Channels)
            if (!IsSounding(c))
            {
                Release(c);
                return c;
            }
        if (sounds.Channels.Count < MaxVoicesPerClip)
        {
            var sound = sounds.Channels.Count == 0 ? sounds.Base : Raylib.LoadSoundAlias(sounds.Base);
            var fresh = new Channel { Sound = sound };
            sounds.Channels.Add(fresh);
            return fresh;
        }
        // All busy: cut the voice that started first.
        var oldest = sounds.Channels[0];
        foreach (var c in sounds.Channels)
            if (c.Voice < oldest.Voice) oldest = c;
        Raylib.StopSound(oldest.Sound);
        Release(oldest);
        return oldest;
    }

    void Release(Channel c)
    {
        if (c.Voice != 0) voices.Remove(c.Voice);
        c.Voice = 0;
    }

    void EndLoop(Channel c)
    {
        Raylib.StopMusicStream(c.Music);
        Raylib.UnloadMusicStream(c.Music);
        loops.Remove(c);
    }

    static bool IsSounding(Channel c) =>
        c.Voice != 0 && (c.IsLoop ? Raylib.IsMusicStreamPlaying(c.Music) : Raylib.IsSoundPlaying(c.Sound));

    static void ApplyVolume(Channel c, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (c.IsLoop) Raylib.SetMusicVolume(c.Music, volume);
        else Raylib.SetSoundVolume(c.Sound, volume);
    }

    // raylib resamples by pitch; a pitch at or below zero would stall it.
    static void ApplyPitch(Channel c, float pitch)
    {
        pitch = Math.Clamp(pitch, 0.05f, 4f);
        if (c.IsLoop) Raylib.SetMusicPitch(c.Music, pitch);
        else Raylib.SetSoundPitch(c.Sound, pitch);
    }

    static void WriteWaveFile(Span<byte> file, short[] pcm, int sampleRate)
    {
        static void Text(Span<byte> at, string s)
        {
            for (int i = 0; i < 4; i++) at[i] = (byte)s[i];
        }
        int dataBytes = pcm.Length * sizeof(short);
        Text(file, "RIFF");
        BitConverter.TryWriteBytes(file[4..], 36 + dataBytes);
        Text(file[8..], "WAVE");
        Text(file[12..], "fmt ");
        BitConverter.TryWriteBytes(file[16..], 16);                 // format block size
        BitConverter.TryWriteBytes(file[20..], (short)1);           // PCM
        BitConverter.TryWriteBytes(file[22..], (short)1);           // mono
        BitConverter.TryWriteBytes(file[24..], sampleRate);
        BitConverter.TryWriteBytes(file[28..], sampleRate * 2);     // bytes per second
        BitConverter.TryWriteBytes(file[32..], (short)2);           // bytes per frame
        BitConverter.TryWriteBytes(file[34..], (short)16);          // bits per sample
        Text(file[36..], "data");
        BitConverter.TryWriteBytes(file[40..], dataBytes);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(file[44..]);
    }

    sealed class ClipSounds
    {
        public Sound Base;
        public byte* Wave;
        public int WaveBytes;
        public bool Valid;
        public readonly List<Channel> Channels = [];
    }

    sealed class Channel
    {
        public Sound Sound;
        public Music Music;
        public bool IsLoop;
        public int Voice;
    }
}
