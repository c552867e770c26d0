using Fletch.Engine.Core;
namespace Fletch.Engine.Audio;

/// <summary>
/// A mono sound held as PCM samples in [−1, 1], made in code (see <see cref="Synth"/>). Clips
/// are immutable assets: sources and spawned copies share them, and a back end may keep its own
/// copy on the device for as long as the clip lives.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    readonly float[] samples;

    /// <summary>A clip from float samples (copied); values outside [−1, 1] are clamped.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        ArgumentOutOfRangeException.ThrowIfZero(samples.Length);
        Name = name;
        SampleRate = sampleRate;
        this.samples = new float[samples.Length];
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) throw new ArgumentException($"sample {i} of {name} is not a number", nameof(samples));
            s = Math.Clamp(s, -1f, 1f);
            this.samples[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        Peak = peak;
    }

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        var floats = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) floats[i] = samples[i] / 32768f;
        return new AudioClip(name, floats, sampleRate);
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    public int SampleCount => samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak { get; }

    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Writes the clip as signed 16-bit samples, rounding halves away from zero.</summary>
    public void CopyPcm16(Span<short> destination)
    {
        if (destination.Length < samples.Length) throw new ArgumentException("destination is shorter than the clip", nameof(destination));
        for (int i = 0; i < samples.Length; i++)
            destination[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32768f, MidpointRounding.AwayFromZero), -32768f, 32767f);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
