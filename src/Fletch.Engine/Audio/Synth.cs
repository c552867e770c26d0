namespace Fletch.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code. Every sound is a pure function of the synth's seed, the
/// sound's kind, its parameters and a variant number, so the same call always gives the same
/// samples whatever was made before it. Sounds are short, start and end in silence (the fire
/// loops seamlessly instead) and are normalised to a peak below full scale, so a few playing
/// at once still do not clip.
/// </summary>
public sealed partial class Synth(int seed, int sampleRate = 44100)
{
    public int Seed { get; } = seed;

    public int SampleRate { get; } = sampleRate >= 8000 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate));

    /// <summary>A plucked string (a bow's release): a noise burst ringing in a string-length delay loop.</summary>
    public AudioClip Twang(float frequency = 196f, float seconds = 0.6f, float peak = 0.5f, int variant = 0)
    {
        var noise = NoiseFor(1, variant);
        var output = Buffer(seconds);
        int period = Math.Max(2, (int)MathF.Round(SampleRate / Math.Clamp(frequency, 30f, SampleRate / 4f)));
        var loop = new float[period];
        // A slightly dulled burst: a taut string struck near its end rings bright but not harsh.
        float smooth = 0f;
        for (int i = 0; i < period; i++)
        {
            smooth += (noise.NextSigned() - smooth) * 0.6f;
            loop[i] = smooth;
        }
        // Loss per pass so the ring falls by 60 dB over the clip.
        float loss = MathF.Pow(10f, -3f * period / (seconds * SampleRate));
        float bodyFrequency = frequency * 0.5f;
        for (int n = 0, i = 0; n < output.Length; n++)
        {
            int next = i + 1 == period ? 0 : i + 1;
            float s = loop[i];
            loop[i] = loss * 0.5f * (loop[i] + loop[next]);
            i = next;
            float t = n / (float)SampleRate;
            float body = 0.35f * MathF.Sin(2f * MathF.PI * bodyFrequency * t) * MathF.Exp(-t / 0.04f);
            output[n] = s + body;
        }
        return Finish("twang", output, peak, fadeInSeconds: 0.0005f);
    }

    /// <summary>Air rushing past (an arrow's flight, a swing): noise through a band that sweeps up and back.</summary>
    public AudioClip Whoosh(float seconds = 0.4f, float lowHz = 250f, float highHz = 2200f, float peak = 0.35f, int variant = 0)
    {
        var noise = NoiseFor(2, variant);
        var output = Buffer(seconds);
        var band = new StateVariableFilter();
        for (int n = 0; n < output.Length; n++)
        {
            float x = n / (float)output.Length;
            float swell = MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f));
            float centre = lowHz * MathF.Pow(highHz / lowHz, swell);
            var (low, bandPass, _) = band.Process(noise.NextSigned(), centre, 1.4f, SampleRate);
            output[n] = (bandPass + 0.3f * low) * swell * swell;
        }
        return Finish("whoosh", output, peak);
    }

    /// <summary>Wood under strain (a bow being drawn): uneven stick-slip pulses ringing two wooden resonances.</summary>
    public AudioClip Creak(float seconds = 0.8f, float pulsesPerSecond = 55f, float peak = 0.3f, int variant = 0)
    {
        var noise = NoiseFor(3, variant);
        var output = Buffer(seconds);
        StateVariableFilter lowBody = new(), highBody = new();
        float wobblePhase = noise.NextFloat() * 2f * MathF.PI;
        double nextPulse = 0;
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            float impulse = 0f;
            if (n >= nextPulse)
            {
                impulse = 0.5f + 0.5f * noise.NextFloat();
                float rate = pulsesPerSecond * (1f + 0.35f * MathF.Sin(2f * MathF.PI * 0.9f * t + wobblePhase));
                nextPulse = n + SampleRate / rate * (0.75f + 0.5f * noise.NextFloat());
            }
            float excitation = impulse + 0.02f * noise.NextSigned();
            var (_, b1, _) = lowBody.Process(excitation, 420f, 9f, SampleRate);
            var (_, b2, _) = highBody.Process(excitation, 1150f, 7f, SampleRate);
            float x = t / seconds;
            float envelope = MathF.Min(1f, x / 0.15f) * MathF.Min(1f, (1f - x) / 0.25f);
            output[n] = (b1 + 0.6f * b2) * envelope;
        }
        return Finish("creak", output, peak);
    }

    /// <summary>A dull blow (an arrow into wood, a target falling): a falling low tone over a muffled knock.</summary>
    public AudioClip Thud(float seconds = 0.25f, float frequency = 75f, float peak = 0.6f, int variant = 0)
    {
        var noise = NoiseFor(4, variant);
        var output = Buffer(seconds);
        float phase = 0f, muffled = 0f, muffled2 = 0f;
        float decay = seconds / 5f;
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            float f = frequency * (1f + 1.5f * MathF.Exp(-t / 0.015f));
            phase += 2f * MathF.PI * f / SampleRate;
            float tone = MathF.Sin(phase) * MathF.Exp(-t / decay);
            muffled += (noise.NextSigned() - muffled) * 0.08f;
            muffled2 += (muffled - muffled2) * 0.08f;
            output[n] = tone + 2.5f * muffled2 * MathF.Exp(-t / 0.012f);
        }
        return Finish("thud", output, peak);
    }

    /// <summary>Something brittle breaking: a sharp burst with a few splinters after it.</summary>
    public AudioClip Crack(float seconds = 0.35f, float peak = 0.5f, int variant = 0)
    {
        var noise = NoiseFor(5, variant);
        var output = Buffer(seconds);
        Span<int> starts = stackalloc int[6];
        Span<float> sizes = stackalloc float[6];
        starts[0] = 0;
        sizes[0] = 1f;
        for (int i = 1; i < starts.Length; i++)
        {
            starts[i] = (int)(output.Length * 0.6f * noise.NextFloat());
            sizes[i] = 0.2f + 0.4f * noise.NextFloat();
        }
        var filter = new StateVariableFilter();
        for (int n = 0; n < output.Length; n++)
        {
            float burst = 0f;
            for (int i = 0; i < starts.Length; i++)
                if (n >= starts[i]) burst += sizes[i] * MathF.Exp(-(n - starts[i]) / (0.012f * SampleRate));
            float t = n / (float)SampleRate;
            var (_, _, high) = filter.Process(noise.NextSigned() * burst, 900f, 0.8f, SampleRate);
            output[n] = high + 0.5f * MathF.Sin(2f * MathF.PI * 130f * t) * MathF.Exp(-t / 0.03f);
        }
        return Finish("crack", output, peak, fadeInSeconds: 0.0003f);
    }

    /// <summary>
    /// A crackling fire: a low rumble, a faint hiss and random crackles. The clip loops seamlessly
    /// (its end is cross-faded into its start), so play it with looping on.
    /// </summary>
    public AudioClip Fire(float seconds = 2f, float cracklesPerSecond = 14f, float peak = 0.3f, int variant = 0)
    {
        var noise = NoiseFor(6, variant);
        int length = Math.Max(1, (int)(seconds * SampleRate));
        int overlap = Math.Min(length / 2, SampleRate / 10);
        var raw = new float[length + overlap];
        float rumble = 0f, rumble2 = 0f, flicker = 0.5f, flickerTarget = 0.5f;
        var hiss = new StateVariableFilter();
        var crackleTone = new StateVariableFilter();
        float crackle = 0f, crackleDecay = 0f, crackleCentre = 2500f;
        float crackleChance = cracklesPerSecond / SampleRate;
        for (int n = 0; n < raw.Length; n++)
        {
            float white = noise.NextSigned();
            rumble += (white - rumble) * 0.03f;
            rumble2 += (rumble - rumble2) * 0.03f;
            if (n % (SampleRate / 8) == 0) flickerTarget = 0.3f + 0.7f * noise.NextFloat();
            flicker += (flickerTarget - flicker) * 0.0005f;
            var (_, _, hissHigh) = hiss.Process(white, 3500f, 0.7f, SampleRate);

            if (noise.NextFloat() < crackleChance)
            {
                float size = noise.NextFloat();
                crackle = 0.2f + 0.8f * size * size * size; // mostly small ticks, now and then a loud pop
                crackleDecay = MathF.Exp(-1f / ((0.001f + 0.004f * noise.NextFloat()) * SampleRate));
                crackleCentre = 1500f + 3500f * noise.NextFloat();
            }
            var (_, crackleBand, _) = crackleTone.Process(white * crackle, crackleCentre, 1.2f, SampleRate);
            crackle *= crackleDecay;

            raw[n] = 4f * rumble2 * flicker + 0.05f * hissHigh + 2.5f * crackleBand;
        }
        var output = new float[length];
        for (int n = 0; n < length; n++) output[n] = raw[n];
        for (int n = 0; n < overlap; n++)
        {
            float w = n / (float)overlap;
            output[n] = raw[n] * MathF.Sqrt(w) + raw[length + n] * MathF.Sqrt(1f - w);
        }
        // Remove any offset as a constant, which keeps the loop seam continuous.
        double mean = 0;
        foreach (float s in output) mean += s;
        mean /= length;
        for (int n = 0; n < length; n++) output[n] -= (float)mean;
        Normalise(output, peak);
        return new AudioClip("fire", output, SampleRate);
    }

    /// <summary>A soft pop (a balloon target, a cork): a quick downward blip.</summary>
    public AudioClip Pop(float seconds = 0.08f, float frequency = 650f, float peak = 0.4f, int variant = 0)
    {
        var noise = NoiseFor(7, variant);
        var output = Buffer(seconds);
        float phase = 0f;
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            float f = frequency * (1f + 0.6f * MathF.Exp(-t / 0.012f));
            phase += 2f * MathF.PI * f / SampleRate;
            output[n] = (MathF.Sin(phase) + 0.08f * noise.NextSigned()) * MathF.Exp(-t / (seconds / 4f));
        }
        return Finish("pop", output, peak);
    }

    /// <summary>A short tick for the UI.</summary>
    public AudioClip Click(float seconds = 0.02f, float frequency = 2400f, float peak = 0.3f, int variant = 0)
    {
        var noise = NoiseFor(8, variant);
        var output = Buffer(seconds);
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            output[n] = MathF.Sin(2f * MathF.PI * frequency * t) * MathF.Exp(-t / 0.0025f)
                + 0.4f * noise.NextSigned() * MathF.Exp(-t / 0.0008f);
        }
        return Finish("click", output, peak, fadeInSeconds: 0.0002f, fadeOutSeconds: 0.003f);
    }

    float[] Buffer(float seconds)
    {
        if (!(seconds > 0f) || seconds > 30f) throw new ArgumentOutOfRangeException(nameof(seconds));
        return new float[Math.Max(1, (int)(seconds * SampleRate))];
    }

    Noise NoiseFor(int kind, int variant) => new(unchecked((ulong)(uint)Seed * 0x9E3779B97F4A7C15UL ^ (ulong)kind << 48 ^ (ulong)(uint)variant << 16));

    // Takes out any offset, fades both ends so the sound starts and ends without a click, and
    // scales it to the requested peak.
    AudioClip Finish(string name, float[] samples, float peak, float fadeInSeconds = 0.001f, float fadeOutSeconds = 0.01f)
    {
        float blockerIn = 0f, blockerOut = 0f;
        float r = 1f - 2f * MathF.PI * 20f / SampleRate;
        for (int n = 0; n < samples.Length; n++)
        {
            float x = samples[n];
            blockerOut = x - blockerIn + r * blockerOut;
            blockerIn = x;
            samples[n] = blockerOut;
        }
        int fadeIn = Math.Min(samples.Length / 2, (int)(fadeInSeconds * SampleRate));
        int fadeOut = Math.Min(samples.Length / 2, (int)(fadeOutSeconds * SampleRate));
        for (int n = 0; n < fadeIn; n++) samples[n] *= n / (float)fadeIn;
        for (int n = 0; n < fadeOut; n++)
            samples[samples.Length - 1 - n] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * n / fadeOut);
        Normalise(samples, peak);
        return new AudioClip(name, samples, SampleRate);
    }

    static void Normalise(float[] samples, float peak)
    {
        peak = Math.Clamp(peak, 0f, 0.95f);
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float gain = peak / max;
        for (int n = 0; n < samples.Length; n++) samples[n] *= gain;
    }

    // SplitMix64: small, fast and good enough for audio noise.
    struct Noise(ulong state)
    {
        ulong state = state;

        public float NextFloat()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 40) * (1f / (1 << 24));
        }

        public float NextSigned() => NextFloat() * 2f - 1f;
    }

    // A two-pole filter in the trapezoidal form: stable while its centre sweeps.
    struct StateVariableFilter
    {
        float ic1, ic2;

        public (float Low, float Band, float High) Process(float x, float centreHz, float q, int sampleRate)
        {
            float g = MathF.Tan(MathF.PI * Math.Clamp(centreHz, 10f, sampleRate * 0.45f) / sampleRate);
            float k = 1f / q;
            float a1 = 1f / (1f + g * (g + k));
            float v3 = x - ic2;
            float v1 = a1 * ic1 + g * a1 * v3;
            float v2 = ic2 + g * v1;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            return (v2, v1, x - k * v1 - v2);
        }
    }
}
