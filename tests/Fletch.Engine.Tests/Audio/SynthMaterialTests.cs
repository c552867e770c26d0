/*
 * Measures synthesized sounds and holds the figures against thresholds instead of comparing them
 * with stored samples. BandShare gives the share of a clip's energy that lies in a frequency band,
 * and TickIrregularity says how uneven its ticks are. The last test covers mixing instead: the
 * delays, gain, peak and name of a layered clip, and the inputs Layer refuses. Seeds are fixed, so
 * a failing figure comes out the same on the next run.
 */
using Fletch.Engine.Audio;
using Xunit;

namespace Fletch.Engine.Tests.Audio;

public class SynthMaterialTests
{
    // Share of a clip's first 0.2 s of energy between two frequencies, from a plain DFT in 10 Hz steps.
    internal static double BandShare(AudioClip clip, float lowHz, float highHz)
    {
        var s = clip.Samples;
        int n = Math.Min(s.Length, clip.SampleRate / 5);
        double inside = 0, total = 0;
        // The total covers 20 Hz up to just below 8000 Hz, so energy outside that range counts
        // nowhere. A clip with no energy gives 0/0, which is NaN and fails both the "greater" and
        // the "less" assertions.
        for (float f = 20f; f < 8000f; f += 10f)
        {
            double re = 0, im = 0, w = 2 * Math.PI * f / clip.SampleRate;
            for (int i = 0; i < n; i++)
            {
                re += s[i] * Math.Cos(w * i);
                im -= s[i] * Math.Sin(w * i);
            }
            double power = re * re + im * im;
            total += power;
            if (f >= lowHz && f <= highHz) inside += power;
        }
        return inside / total;
    }

    [Fact]
    public void KnockSitsInTheBandSmallSpeakersPlayAndThudDoesNot()
    {
        var synth = new Synth(4);
        Assert.True(BandShare(synth.Knock(520f), 300f, 1500f) > 0.7);
        Assert.True(BandShare(synth.Thud(), 300f, 1500f) < 0.3);
    }

    [Fact]
    public void GlassRingsHigherThanClay()
    {
        var synth = new Synth(5);
        var glass = synth.Shatter(0.5f, 2500f, 7000f, 30, 0.06f);
        var clay = synth.Shatter(0.35f, 400f, 1600f, 16, 0.008f);
        Assert.True(BandShare(glass, 2500f, 8000f) > 0.6);
        Assert.True(BandShare(clay, 20f, 2000f) > 0.6);
    }

    // How unevenly the clip's ticks come: the spread of the gaps between loudness peaks (1 ms
    // steps, the slow swell taken out) over their mean. A steady buzz scores low.
    internal static double TickIrregularity(AudioClip clip)
    {
        var s = clip.Samples;
        // Integer division: at 22050 Hz a step is 22 samples, slightly under 1 ms. Samples after
        // the last whole step are dropped.
        int hop = clip.SampleRate / 1000;
        var env = new double[s.Length / hop];
        for (int i = 0; i < env.Length; i++)
            for (int k = 0; k < hop; k++) env[i] = Math.Max(env[i], Math.Abs(s[i * hop + k]));
        var ticks = new List<int>();
        for (int i = 2; i < env.Length - 2; i++)
        {
            // The window reaches 40 steps to each side and is cut at the clip's ends, so the sum
            // is divided by its real width.
            int from = Math.Max(0, i - 40), to = Math.Min(env.Length, i + 41);
            double local = 0;
            for (int k = from; k < to; k++) local += env[k];
            local /= to - from;
            // Ties pass against earlier steps and fail against later ones, so a flat top counts
            // once, at its last step.
            bool peak = env[i] >= env[i - 1] && env[i] > env[i + 1] && env[i] >= env[i - 2] && env[i] > env[i + 2];
            if (peak && env[i] > 1.3 * local && (ticks.Count == 0 || i - ticks[^1] >= 3)) ticks.Add(i);
        }
        // Fewer than two ticks leave no gaps, and Average then throws instead of returning a
        // score.
        var gaps = ticks.Zip(ticks.Skip(1), (x, y) => (double)(y - x)).ToArray();
        double mean = gaps.Average();
        // Standard deviation over mean: gaps of 10 and 10 score 0, gaps of 5 and 15 score 5 / 10 =
        // 0.5.
        return Math.Sqrt(gaps.Average(g => (g - mean) * (g - mean))) / mean;
    }

    [Fact]
    public void StrainTicksUnevenlyWhereTheOldCreakBuzzes()
    {
        for (int seed = 0; seed < 3; seed++)
        {
            var synth = new Synth(seed);
            double strain = TickIrregularity(synth.Strain(0.8f, 40f));
            double creak = TickIrregularity(synth.Creak(0.8f, 48f));
            Assert.True(strain > 0.6 && strain > 1.5 * creak, $"seed {seed}: strain {strain:0.00}, creak {creak:0.00}");
        }
    }

    [Fact]
    public void LayerSumsAtItsDelaysAndScalesToItsPeak()
    {
        var synth = new Synth(1);
        var a = synth.Knock(600f, 0.1f, 0.5f);
        var b = synth.Knock(900f, 0.1f, 0.5f, variant: 1);
        var layered = synth.Layer("both", 0.7f, (a, 0f, 1f), (b, 0.05f, 0.5f));
        Assert.Equal("both", layered.Name);
        // The second clip ends last, so its delay in whole samples plus its length sets the total.
        Assert.Equal((int)(0.05f * synth.SampleRate) + b.SampleCount, layered.SampleCount);
        Assert.Equal(0.7f, layered.Peak, 3);
        // Before the second layer starts the sum is the first layer alone, scaled alike.
        float scale = layered.Samples[100] / a.Samples[100];
        // The highest index read is 1941. It lies before the second layer only while 0.05 s holds
        // more samples than that, at rates above about 38,800 Hz.
        for (int i = 1; i < 2000; i += 97) Assert.Equal(a.Samples[i] * scale, layered.Samples[i], 4);
        Assert.Throws<ArgumentException>(() => synth.Layer("none", 0.7f));
        Assert.Throws<ArgumentException>(() => synth.Layer("rate", 0.7f, (new Synth(1, 22050).Knock(), 0f, 1f)));
    }
}
