/*
 * Checks what the synthesized sounds have in common, then two that need rules of their own, and
 * finally the conversion of clips to and from 16-bit samples. Kinds feeds sound names to the
 * theories, and Make turns a name into a call on a Synth, so one test body serves all the sounds.
 * The common rules are that seed and variant alone decide the samples, that levels and lengths
 * stay in range, and that one-shot sounds begin and end near zero. Fire is held to the opposite
 * rule at its ends because it loops.
 */
using Fletch.Engine.Audio;
using Xunit;

namespace Fletch.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Each name needs an arm in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Kinds => ["twang", "whoosh", "creak", "thud", "crack", "fire", "pop", "click",
        "knock", "chime", "strain", "shatter", "clank", "rattle", "splash", "flaps", "crunch"];

    /// <summary>
    /// Only the variant is passed on, so the tests built on this cover each sound with its default
    /// parameters.
    /// </summary>
    static AudioClip Make(Synth synth, string kind, int variant = 0) => kind switch
    {
        "twang" => synth.Twang(variant: variant),
        "whoosh" => synth.Whoosh(variant: variant),
        "creak" => synth.Creak(variant: variant),
        "thud" => synth.Thud(variant: variant),
        "crack" => synth.Crack(variant: variant),
        "fire" => synth.Fire(variant: variant),
        "pop" => synth.Pop(variant: variant),
        "click" => synth.Click(variant: variant),
        "knock" => synth.Knock(variant: variant),
        "chime" => synth.Chime(variant: variant),
        "strain" => synth.Strain(variant: variant),
        "shatter" => synth.Shatter(variant: variant),
        "clank" => synth.Clank(variant: variant),
        "rattle" => synth.Rattle(variant: variant),
        "splash" => synth.Splash(variant: variant),
        "flaps" => synth.Flaps(variant: variant),
        "crunch" => synth.Crunch(variant: variant),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SameSeedSameSamplesOtherSeedOrVariantOtherSamples(string kind)
    {
        // Two separate synths are used, so equal samples must come from the seed and not from
        // state or a clip shared within one instance.
        var a = Make(new Synth(7), kind);
        var again = Make(new Synth(7), kind);
        Assert.True(a.Samples.SequenceEqual(again.Samples));

        var otherSeed = Make(new Synth(8), kind);
        var otherVariant = Make(new Synth(7), kind, variant: 1);
        Assert.False(a.Samples.SequenceEqual(otherSeed.Samples));
        Assert.False(a.Samples.SequenceEqual(otherVariant.Samples));
    }

    [Fact]
    public void OutputDoesNotDependOnWhatWasMadeBefore()
    {
        // If the sounds drew on one running random sequence, the calls to Fire and Twang would
        // shift what the later Thud gets and the samples would differ.
        var fresh = new Synth(3).Thud();
        var busy = new Synth(3);
        busy.Fire();
        busy.Twang();
        Assert.True(fresh.Samples.SequenceEqual(busy.Thud().Samples));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void PeaksBelowFullScaleAndIsAudible(string kind)
    {
        for (int seed = 0; seed < 4; seed++)
        {
            var clip = Make(new Synth(seed), kind);
            Assert.InRange(clip.Peak, 0.2f, 0.95f);
            Assert.True(clip.Length is > 0.01f and < 3f, $"{kind}: {clip.Length} s");
            // audible: not a handful of spikes in silence
            double energy = 0;
            foreach (float s in clip.Samples) energy += s * s;
            // The peak alone would let a lone spike through: one sample of 0.5 among 10,000 zeros
            // passes the peak check but has an RMS of 0.005 and fails here.
            Assert.True(Math.Sqrt(energy / clip.SampleCount) > 0.01, $"{kind} seed {seed} is nearly silent");
        }
    }

    /// <summary>
    /// The kinds are written out instead of taken from Kinds because fire must not fade at its
    /// ends. A new one-shot sound has to be added to this list as well.
    /// </summary>
    [Theory]
    [InlineData("twang")]
    [InlineData("whoosh")]
    [InlineData("creak")]
    [InlineData("thud")]
    [InlineData("crack")]
    [InlineData("pop")]
    [InlineData("click")]
    [InlineData("knock")]
    [InlineData("chime")]
    [InlineData("strain")]
    [InlineData("shatter")]
    [InlineData("clank")]
    [InlineData("rattle")]
    [InlineData("splash")]
    [InlineData("flaps")]
    [InlineData("crunch")]
    public void OneShotSoundsStartAndEndInSilence(string kind)
    {
        var s = Make(new Synth(11), kind).Samples;
        Assert.True(MathF.Abs(s[0]) < 1e-3f, $"{kind} starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{kind} ends at {s[^1]}");
    }

    [Fact]
    public void FireKeepsItsLevelUpToBothEndsSoItsLoopHasNoGap()
    {
        // A fade at either end would leave a dip each time the loop comes round.
        for (int seed = 0; seed < 4; seed++)
        {
            var s = new Synth(seed).Fire().Samples;
            int edge = s.Length / 400; // 5 ms of the 2 s clip
            double Rms(ReadOnlySpan<float> part)
            {
                double sum = 0;
                foreach (float x in part) sum += x * x;
                return Math.Sqrt(sum / part.Length);
            }
            // The edges are judged against the clip's own RMS, so a change in overall loudness
            // alone does not fail the test.
            double whole = Rms(s);
            Assert.True(Rms(s[..edge]) > 0.2 * whole, $"seed {seed}: quiet start");
            Assert.True(Rms(s[^edge..]) > 0.2 * whole, $"seed {seed}: quiet end");
        }
    }

    [Theory]
    [InlineData(110f)]
    [InlineData(220f)]
    [InlineData(330f)]
    public void TwangRingsAtItsPitch(float frequency)
    {
        var clip = new Synth(2).Twang(frequency, seconds: 0.5f);
        var s = clip.Samples;
        // The shortest strong repetition between 50 and 1000 Hz, after the attack and the body's knock.
        int start = clip.SampleRate * 3 / 20, window = clip.SampleRate / 10;
        int minLag = clip.SampleRate / 1000, maxLag = clip.SampleRate / 50;
        var score = new double[maxLag + 1];
        // Autocorrelation: each lag sums the same number of products, so the scores can be
        // compared directly, and a lag that matches the period scores high.
        for (int lag = minLag; lag <= maxLag; lag++)
            for (int i = start; i < start + window; i++) score[lag] += s[i] * s[i + lag];
        double best = score.Max();
        // Two or three periods match nearly as well as one, so taking the best lag could report a
        // pitch an octave or more too low. The first lag within 90% of the best avoids that. At
        // 44100 Hz, a 220 Hz tone repeats after about 200 samples, which reads as 220.5 Hz.
        int period = Enumerable.Range(minLag, maxLag - minLag + 1).First(lag => score[lag] >= 0.9 * best);
        float measured = clip.SampleRate / (float)period;
        // The period is a whole number of samples, so the measured pitch is slightly off even for
        // an exact tone.
        Assert.InRange(measured, frequency * 0.97f, frequency * 1.03f);
    }

    [Fact]
    public void ClipFromPcm16RoundTrips()
    {
        // Both ends of the 16-bit range are included, since a scale that does not suit both would
        // clip or shift one of them.
        short[] pcm = [0, 1000, -1000, 32767, -32768, 5];
        var clip = AudioClip.FromPcm16("raw", pcm, 22050);
        Assert.Equal((6, 22050), (clip.SampleCount, clip.SampleRate));
        Assert.Equal(6 / 22050f, clip.Length, 6);
        var back = new short[6];
        clip.CopyPcm16(back);
        Assert.Equal(pcm, back);
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", [0f, float.NaN], 22050));
    }
}
