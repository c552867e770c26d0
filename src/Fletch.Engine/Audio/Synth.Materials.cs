namespace Fletch.Engine.Audio;

// The synth's struck and broken materials (wood, metal, glass, clay, water, feathers, ground)
// and the layering of finished clips into one. Same rules as the first voices: every sound is a
// pure function of seed, kind, parameters and variant.
public sealed partial class Synth
{
    /// <summary>
    /// A hard wooden knock: a few inharmonic wooden modes rung by a short strike. Its energy
    /// sits around <paramref name="frequency"/> and 2.3 times it, so a knock at 500 Hz reads on
    /// small speakers where a thud does not.
    /// </summary>
    public AudioClip Knock(float frequency = 520f, float seconds = 0.14f, float peak = 0.7f, int variant = 0)
    {
        var noise = NoiseFor(9, variant);
        var output = Buffer(seconds);
        frequency = Math.Clamp(frequency, 40f, SampleRate / 5f);
        ReadOnlySpan<float> ratios = [1f, 2.32f, 3.73f];
        ReadOnlySpan<float> amplitudes = [1f, 0.55f, 0.25f];
        ReadOnlySpan<float> decays = [0.3f, 0.17f, 0.09f];
        Span<float> phases = stackalloc float[3];
        Span<float> tuned = stackalloc float[3];
        for (int m = 0; m < 3; m++)
        {
            phases[m] = noise.NextFloat() * 2f * MathF.PI;
            tuned[m] = frequency * ratios[m] * (0.97f + 0.06f * noise.NextFloat());
        }
        var strike = new StateVariableFilter();
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            float s = 0f;
            for (int m = 0; m < 3; m++)
                s += amplitudes[m] * MathF.Sin(phases[m] + 2f * MathF.PI * tuned[m] * t) * MathF.Exp(-t / (decays[m] * seconds));
            var (_, band, _) = strike.Process(noise.NextSigned(), frequency * 3f, 0.8f, SampleRate);
            output[n] = s + 1.2f * band * MathF.Exp(-t / 0.002f);
        }
        return Finish("knock", output, peak, fadeInSeconds: 0.0003f);
    }

    /// <summary>A clear bell-like ding (a score, a reward): harmonic partials dying away, the upper ones first.</summary>
    public AudioClip Chime(float frequency = 880f, float seconds = 0.6f, float peak = 0.7f, int variant = 0)
    {
        var noise = NoiseFor(10, variant);
        var output = Buffer(seconds);
        frequency = Math.Clamp(frequency, 60f, SampleRate / 8f);
        float detune = 1f + 0.002f * noise.NextSigned();
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            float w = 2f * MathF.PI * frequency * t;
            output[n] = MathF.Sin(w) * MathF.Exp(-t / (0.35f * seconds))
                + 0.35f * MathF.Sin(2f * w * detune) * MathF.Exp(-t / (0.18f * seconds))
                + 0.15f * MathF.Sin(3f * w) * MathF.Exp(-t / (0.08f * seconds));
        }
        return Finish("chime", output, peak, fadeInSeconds: 0.005f, fadeOutSeconds: 0.03f);
    }

    /// <summary>
    /// Wood under an uneven strain (a bow limb bending, a door): stick-slip ticks at random,
    /// bunching and thinning intervals, ringing wooden resonances that drift, so no two
    /// stretches repeat and no steady buzz forms.
    /// </summary>
    public AudioClip Strain(float seconds = 0.8f, float slipsPerSecond = 40f, float peak = 0.7f, int variant = 0)
    {
        var noise = NoiseFor(11, variant);
        var output = Buffer(seconds);
        StateVariableFilter low = new(), mid = new(), high = new();
        float lowHz = 330f + 80f * noise.NextFloat(), midHz = 900f + 200f * noise.NextFloat();
        float lowTarget = lowHz, midTarget = midHz, soft = 0f;
        float pressure = 0.5f, pressureTarget = 0.8f;
        float nextSlip = 0f;
        int drift = SampleRate / 20;
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            if (n % drift == 0)
            {
                // The grip between the fibres wanders: fast bunches, then slow groans, now and then a pause.
                pressureTarget = noise.NextFloat() < 0.06f ? 0.1f : 0.4f + 1.2f * noise.NextFloat();
                lowTarget = 300f + 160f * noise.NextFloat();
                midTarget = 820f + 380f * noise.NextFloat();
            }
            pressure += (pressureTarget - pressure) * 0.0015f;
            lowHz += (lowTarget - lowHz) * 0.0004f;
            midHz += (midTarget - midHz) * 0.0004f;
            float impulse = 0f;
            if (n >= nextSlip)
            {
                impulse = (0.3f + 0.7f * noise.NextFloat()) * MathF.Min(1f, pressure + 0.2f);
                float rate = MathF.Max(4f, slipsPerSecond * pressure);
                // Exponential waiting times: ticks at random, never a fixed period.
                nextSlip = n + SampleRate / rate * -MathF.Log(MathF.Max(1e-4f, noise.NextFloat()));
            }
            // A slip is a soft push, not a spike: the fibres give over a fraction of a millisecond.
            soft += (impulse + 0.015f * pressure * noise.NextSigned() - soft) * 0.3f;
            float excitation = soft;
            var (_, b1, _) = low.Process(excitation, lowHz, 10f, SampleRate);
            var (_, b2, _) = mid.Process(excitation, midHz, 8f, SampleRate);
            var (_, b3, _) = high.Process(excitation, 2300f, 5f, SampleRate);
            float x = t / seconds;
            float envelope = MathF.Min(1f, x / 0.1f) * MathF.Min(1f, (1f - x) / 0.2f);
            output[n] = (b1 + 0.7f * b2 + 0.25f * b3) * envelope;
        }
        return Finish("strain", output, peak);
    }

    /// <summary>
    /// Something brittle bursting into pieces: a first crash, then <paramref name="shards"/>
    /// pieces ringing between <paramref name="lowHz"/> and <paramref name="highHz"/>, most of them
    /// early. Long rings (0.05 s and more) high up read as glass; short dull ones low down as clay.
    /// </summary>
    public AudioClip Shatter(float seconds = 0.5f, float lowHz = 2500f, float highHz = 7000f, int shards = 30, float ringSeconds = 0.06f, float peak = 0.7f, int variant = 0)
    {
        var noise = NoiseFor(12, variant);
        var output = Buffer(seconds);
        lowHz = Math.Clamp(lowHz, 80f, SampleRate * 0.4f);
        highHz = Math.Clamp(highHz, lowHz, SampleRate * 0.4f);
        shards = Math.Clamp(shards, 1, 200);
        ringSeconds = Math.Clamp(ringSeconds, 0.002f, seconds);
        var crash = new StateVariableFilter();
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            var (_, band, _) = crash.Process(noise.NextSigned(), MathF.Sqrt(lowHz * highHz), 0.6f, SampleRate);
            output[n] = band * (MathF.Exp(-t / 0.018f) + 0.15f * MathF.Exp(-t / (0.25f * seconds)));
        }
        for (int s = 0; s < shards; s++)
        {
            float u = noise.NextFloat();
            int start = (int)(u * u * 0.75f * output.Length);
            float f = lowHz * MathF.Pow(highHz / lowHz, noise.NextFloat());
            float decay = ringSeconds * (0.4f + 1.2f * noise.NextFloat());
            float size = (0.15f + 0.85f * noise.NextFloat()) * (1f - 0.6f * u);
            float phase = noise.NextFloat() * 2f * MathF.PI;
            int length = Math.Min(output.Length - start, (int)(decay * 6f * SampleRate));
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)SampleRate;
                float attack = MathF.Min(1f, i / (0.0004f * SampleRate));
                output[start + i] += size * attack * MathF.Sin(phase + 2f * MathF.PI * f * t) * MathF.Exp(-t / decay);
            }
        }
        return Finish("shatter", output, peak, fadeInSeconds: 0.0003f, fadeOutSeconds: 0.03f);
    }

    /// <summary>Struck metal (an iron fitting, a bell-less gong): inharmonic partials that beat against each other.</summary>
    public AudioClip Clank(float frequency = 320f, float seconds = 0.5f, float peak = 0.7f, int variant = 0)
    {
        var noise = NoiseFor(13, variant);
        var output = Buffer(seconds);
        frequency = Math.Clamp(frequency, 40f, SampleRate / 30f);
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.4f, 8.93f, 13.34f];
        ReadOnlySpan<float> amplitudes = [1f, 0.7f, 0.45f, 0.3f, 0.18f];
        ReadOnlySpan<float> decays = [0.4f, 0.3f, 0.2f, 0.12f, 0.07f];
        Span<float> tuned = stackalloc float[5];
        for (int m = 0; m < 5; m++) tuned[m] = frequency * ratios[m] * (0.98f + 0.04f * noise.NextFloat());
        var strike = new StateVariableFilter();
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            float s = 0f;
            for (int m = 0; m < 5; m++)
            {
                float w = 2f * MathF.PI * tuned[m] * t;
                // Each partial has a slightly detuned twin: the slow beating is what says "metal".
                s += amplitudes[m] * (MathF.Sin(w) + 0.6f * MathF.Sin(w * 1.004f)) * MathF.Exp(-t / (decays[m] * seconds));
            }
            var (_, _, high) = strike.Process(noise.NextSigned(), 3000f, 0.7f, SampleRate);
            output[n] = s + 1.5f * high * MathF.Exp(-t / 0.003f);
        }
        return Finish("clank", output, peak, fadeInSeconds: 0.0003f, fadeOutSeconds: 0.03f);
    }

    /// <summary>A chain shaken: <paramref name="links"/> small metal clinks at uneven times, each a short ring of its own pitch.</summary>
    public AudioClip Rattle(float seconds = 0.6f, int links = 14, float frequency = 2200f, float peak = 0.7f, int variant = 0)
    {
        var noise = NoiseFor(14, variant);
        var output = Buffer(seconds);
        links = Math.Clamp(links, 1, 100);
        frequency = Math.Clamp(frequency, 200f, SampleRate / 12f);
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.4f];
        for (int l = 0; l < links; l++)
        {
            int start = (int)(noise.NextFloat() * 0.8f * output.Length);
            float f = frequency * (0.6f + 0.8f * noise.NextFloat());
            float decay = 0.01f + 0.03f * noise.NextFloat();
            float size = 0.3f + 0.7f * noise.NextFloat();
            int length = Math.Min(output.Length - start, (int)(decay * 6f * SampleRate));
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)SampleRate;
                float s = 0f;
                for (int m = 0; m < 3; m++) s += MathF.Sin(2f * MathF.PI * f * ratios[m] * t) / (m + 1);
                float tick = i < 40 ? noise.NextSigned() * (1f - i / 40f) : 0f;
                output[start + i] += size * (s * MathF.Exp(-t / decay) + 0.5f * tick);
            }
        }
        return Finish("rattle", output, peak, fadeInSeconds: 0.0005f, fadeOutSeconds: 0.03f);
    }

    /// <summary>Something striking water: a dull slap whose spray closes down, then bubbles rising in pitch.</summary>
    public AudioClip Splash(float seconds = 0.7f, int bubbles = 24, float peak = 0.7f, int variant = 0)
    {
        var noise = NoiseFor(15, variant);
        var output = Buffer(seconds);
        bubbles = Math.Clamp(bubbles, 0, 200);
        var spray = new StateVariableFilter();
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            float x = t / seconds;
            float cutoff = 4000f * MathF.Exp(-x * 3f) + 300f;
            var (low, band, _) = spray.Process(noise.NextSigned(), cutoff, 0.9f, SampleRate);
            output[n] = (0.8f * low + band) * (MathF.Exp(-t / 0.06f) + 0.25f * MathF.Exp(-t / (0.3f * seconds)));
        }
        for (int b = 0; b < bubbles; b++)
        {
            float u = noise.NextFloat();
            int start = (int)((0.03f + 0.8f * u) * output.Length);
            float f0 = 500f + 1700f * noise.NextFloat();
            float life = 0.015f + 0.035f * noise.NextFloat();
            float size = (0.08f + 0.25f * noise.NextFloat()) * (1f - 0.7f * u);
            int length = Math.Min(output.Length - start, (int)(life * SampleRate));
            float phase = 0f;
            for (int i = 0; i < length; i++)
            {
                float k = i / (float)length;
                // A bubble's note rises as it shrinks.
                phase += 2f * MathF.PI * f0 * (1f + 0.8f * k) / SampleRate;
                output[start + i] += size * MathF.Sin(phase) * MathF.Sin(MathF.PI * k);
            }
        }
        return Finish("splash", output, peak, fadeInSeconds: 0.001f, fadeOutSeconds: 0.05f);
    }

    /// <summary>Wings beating (a bird taking off): soft bursts of air, each a quick push and a longer rustle.</summary>
    public AudioClip Flaps(float seconds = 0.6f, float flapsPerSecond = 9f, float peak = 0.7f, int variant = 0)
    {
        var noise = NoiseFor(16, variant);
        var output = Buffer(seconds);
        flapsPerSecond = Math.Clamp(flapsPerSecond, 1f, 40f);
        StateVariableFilter air = new(), rustle = new(), dull = new();
        float period = 1f / flapsPerSecond;
        float nextFlap = 0.01f, flapStart = -1f, strength = 1f, rustleLevel = 0f;
        for (int n = 0; n < output.Length; n++)
        {
            float t = n / (float)SampleRate;
            if (t >= nextFlap)
            {
                flapStart = t;
                strength = 0.6f + 0.4f * noise.NextFloat();
                nextFlap = t + period * (0.85f + 0.3f * noise.NextFloat());
            }
            float age = flapStart < 0f ? 1f : t - flapStart;
            float attack = MathF.Min(1f, age / 0.012f);
            float push = attack * MathF.Exp(-age / (0.25f * period));
            // The rustle of one beat fades into the next instead of being cut by it.
            rustleLevel += (strength * attack * MathF.Exp(-age / (0.5f * period)) - rustleLevel) * 0.01f;
            float white = noise.NextSigned();
            var (airLow, _, _) = air.Process(white, 700f, 0.7f, SampleRate);
            var (_, feathers, _) = rustle.Process(white, 1800f, 0.9f, SampleRate);
            var (soft, _, _) = dull.Process(feathers, 3500f, 0.7f, SampleRate);
            output[n] = 1.6f * strength * airLow * push + 0.3f * soft * rustleLevel;
        }
        return Finish("flaps", output, peak, fadeOutSeconds: 0.03f);
    }

    /// <summary>
    /// A foot on loose ground: heel then toe, each a spray of tiny grains of noise around
    /// <paramref name="centreHz"/>. Many soft long grains high up read as grass; fewer crisp
    /// short ones lower as gravel.
    /// </summary>
    public AudioClip Crunch(float seconds = 0.22f, float centreHz = 2000f, float grainsPerSecond = 500f, float grainSeconds = 0.004f, float peak = 0.7f, int variant = 0)
    {
        var noise = NoiseFor(17, variant);
        var output = Buffer(seconds);
        centreHz = Math.Clamp(centreHz, 100f, SampleRate * 0.4f);
        grainsPerSecond = Math.Clamp(grainsPerSecond, 10f, 20000f);
        grainSeconds = Math.Clamp(grainSeconds, 0.0005f, 0.05f);
        var tone = new StateVariableFilter();
        float grain = 0f, grainDecay = MathF.Exp(-1f / (grainSeconds * SampleRate));
        float chance = grainsPerSecond / SampleRate;
        for (int n = 0; n < output.Length; n++)
        {
            float x = n / (float)output.Length;
            // Heel at the start, toe a little under half-way.
            float press = MathF.Exp(-x / 0.12f) + 0.7f * (x > 0.4f ? MathF.Exp(-(x - 0.4f) / 0.15f) : 0f);
            if (noise.NextFloat() < chance * (0.2f + press)) grain = MathF.Max(grain, 0.3f + 0.7f * noise.NextFloat());
            grain *= grainDecay;
            var (_, band, _) = tone.Process(noise.NextSigned(), centreHz, 1.1f, SampleRate);
            output[n] = band * (grain + 0.15f * press);
        }
        return Finish("crunch", output, peak, fadeInSeconds: 0.0005f, fadeOutSeconds: 0.02f);
    }

    /// <summary>
    /// Finished clips played together as one (a hit's thud under its knock, a volley's many
    /// arrows): each layer starts <c>Delay</c> seconds in, scaled by <c>Gain</c>; the sum is
    /// scaled to <paramref name="peak"/>. The layers themselves are not changed.
    /// </summary>
    public AudioClip Layer(string name, float peak, params ReadOnlySpan<(AudioClip Clip, float Delay, float Gain)> layers)
    {
        if (layers.IsEmpty) throw new ArgumentException("a layered clip needs a layer", nameof(layers));
        int length = 1;
        foreach (var (clip, delay, _) in layers)
        {
            ArgumentNullException.ThrowIfNull(clip);
            if (clip.SampleRate != SampleRate) throw new ArgumentException($"{clip.Name} is at {clip.SampleRate} Hz, not {SampleRate} Hz", nameof(layers));
            if (!(delay >= 0f) || delay > 30f) throw new ArgumentOutOfRangeException(nameof(layers), delay, "a layer's delay lies in [0, 30] s");
            length = Math.Max(length, (int)(delay * SampleRate) + clip.SampleCount);
        }
        var output = new float[length];
        foreach (var (clip, delay, gain) in layers)
        {
            int start = (int)(delay * SampleRate);
            var samples = clip.Samples;
            for (int i = 0; i < samples.Length; i++) output[start + i] += gain * samples[i];
        }
        Normalise(output, peak);
        return new AudioClip(name, output, SampleRate);
    }
}
