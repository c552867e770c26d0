using Fletch.Engine.Audio;
using Fletch.Game.Content;
using Xunit;

namespace Fletch.Game.Tests.Content;

public class SoundBankTests
{
    public static TheoryData<string> Names => [.. SoundBank.Entries.Select(e => e.Name)];

    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachSoundIsAudibleUnclippedNearMinusThreeDbAndAsLongAsMeant(string name)
    {
        var entry = SoundBank.Entries.Single(e => e.Name == name);
        var clip = entry.Clip;
        double peakDb = 20 * Math.Log10(clip.Peak);
        Assert.InRange(peakDb, -3.5, -2.5);
        Assert.True(20 * Math.Log10(Rms(clip.Samples)) > -30, $"{name} is nearly silent: {20 * Math.Log10(Rms(clip.Samples)):0.0} dBFS RMS");
        Assert.InRange(clip.Length, entry.MinSeconds, entry.MaxSeconds);
        var s = clip.Samples;
        if (entry.Loops)
        {
            // The seam joins without a step: the last sample leads into the first as neighbours do.
            double typicalStep = 0;
            for (int i = 1; i < s.Length; i++) typicalStep += Math.Abs(s[i] - s[i - 1]);
            typicalStep /= s.Length - 1;
            Assert.True(Math.Abs(s[0] - s[^1]) < 6 * typicalStep + 1e-3, $"{name}'s loop seam jumps");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Fact]
    public void NamesAreUniqueAndEveryFootstepSetHasVariety()
    {
        Assert.Equal(SoundBank.Entries.Count, SoundBank.Entries.Select(e => e.Name).Distinct().Count());
        foreach (var set in new[] { SoundBank.FootstepsGrass, SoundBank.FootstepsGravel, SoundBank.FootstepsWood })
        {
            // The walker never repeats a step, so it needs at least two that differ.
            Assert.True(set.Length >= 2);
            Assert.False(set[0].Samples.SequenceEqual(set[1].Samples));
        }
    }

    // Share of the first 0.2 s's energy between two frequencies (DFT in 10 Hz steps up to 8 kHz).
    static double BandShare(AudioClip clip, float lowHz, float highHz)
    {
        var s = clip.Samples;
        int n = Math.Min(s.Length, clip.SampleRate / 5);
        double inside = 0, total = 0;
        for (float f = 20f; f < 8000f; f += 10f)
        {
            double re = 0, im = 0, w = 2 * Math.PI * f / clip.SampleRate;
            for (int i = 0; i < n; i++)
            {
                re += s[i] * Math.Cos(w * i);
                im -= s[i] * Math.Sin(w * i);
            }
            total += re * re + im * im;
            if (f >= lowHz && f <= highHz) inside += re * re + im * im;
        }
        return inside / total;
    }

    [Fact]
    public void TheHitCarriesABrightKnockOverItsThud()
    {
        // A third or more of the hit between 300 and 1,500 Hz, where laptop speakers play; the low thud stays under it.
        Assert.InRange(BandShare(ArcherySounds.Hit, 300f, 1500f), 0.3, 0.9);
        Assert.True(BandShare(ArcherySounds.Hit, 20f, 200f) > 0.1);
    }

    [Fact]
    public void TheScoreChimeClimbsWithTheBand()
    {
        Assert.Null(FeedbackSounds.ScoreLayer(0));
        var (one, two, three) = (FeedbackSounds.ScoreLayer(100)!, FeedbackSounds.ScoreLayer(250)!, FeedbackSounds.ScoreLayer(500)!);
        Assert.True(one.Length < two.Length && two.Length < three.Length);
        // Each band ends on a higher note: the last 0.25 s's energy sits higher up.
        double Top(AudioClip c) => BandShare(new AudioClip("tail", c.Samples[(c.SampleCount - c.SampleRate / 5)..], c.SampleRate), 900f, 1100f);
        Assert.True(Top(three) > Top(two) && Top(two) > Top(one), $"{Top(one):0.00} {Top(two):0.00} {Top(three):0.00}");
    }
}
