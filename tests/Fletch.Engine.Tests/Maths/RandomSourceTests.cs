/*
 * Checks the seeded random source in two ways: exact replay of its draws, and the bounds and
 * evenness of the numbers and shapes made from them. The generator is stateful, so each draw moves
 * it on and the order of calls decides what comes next. The statistical tests use fixed seeds,
 * which makes their tolerances repeatable: they pass or fail the same way on each run until the
 * draw sequence changes.
 */
using System.Numerics;
using Fletch.Engine.Maths;

namespace Fletch.Engine.Tests.Maths;

public class RandomSourceTests
{
    [Fact]
    public void Generator_matches_the_published_xoshiro128_starstar_outputs()
    {
        // From state {1, 2, 3, 4}, worked by hand from the algorithm's definition.
        var random = new RandomSource(1, 2, 3, 4);
        // The output comes from the second state word: 2 × 5 = 10, rotated left by 7 is 1280,
        // times 9 is 11520. The step that follows turns that word into 0, which explains the
        // second output.
        Assert.Equal(11520u, random.NextUInt());
        Assert.Equal(0u, random.NextUInt());
        Assert.Equal(5927040u, random.NextUInt());
    }

    [Fact]
    public void Same_seed_replays_the_same_draws_and_other_seeds_do_not()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var c = new RandomSource(1235);
        int same = 0;
        for (int i = 0; i < 100; i++)
        {
            float va = a.Value;
            Assert.Equal(va, b.Value);
            if (va == c.Value) same++;
        }
        // Neighbouring seeds may agree on a few draws by chance, but not on many.
        Assert.True(same < 5);
        Assert.Equal(1234, a.Seed);
    }

    [Fact]
    public void Seed_zero_and_negative_seeds_give_working_generators()
    {
        // These are the extremes of the seed. A generator of this family whose state is all zeros
        // yields nothing but zeros, so a seed of 0 must not end up as such a state; the set would
        // then hold one value.
        foreach (int seed in new[] { 0, -1, int.MinValue, int.MaxValue })
        {
            var random = new RandomSource(seed);
            var seen = new HashSet<float>();
            for (int i = 0; i < 50; i++) seen.Add(random.Value);
            Assert.True(seen.Count > 45, $"seed {seed}");
        }
    }

    [Fact]
    public void Value_and_float_range_stay_inside_their_closed_bounds()
    {
        var random = new RandomSource(7);
        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
            Assert.InRange(random.Range(-3f, 5f), -3f, 5f);
        }
        // The mean of 20000 even draws strays from 0.5 by about 0.002, so a band of 0.01 on either
        // side catches a real bias and not noise.
        Assert.InRange(sum / 20000, 0.49, 0.51);
        Assert.Equal(2f, random.Range(2f, 2f));
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 2)]
    [InlineData(10, 11)]
    public void Int_range_covers_every_value_below_max_and_never_max(int min, int max)
    {
        var random = new RandomSource(99);
        var counts = new int[max - min];
        for (int i = 0; i < 6000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            counts[v - min]++;
        }
        // Each value should turn up equally often: for 0 to 6 that is 1000 times, accepted between
        // 850 and 1150. The range 10 to 11 has one possible value, which takes all 6000 draws.
        int expected = 6000 / counts.Length;
        Assert.All(counts, c => Assert.InRange(c, expected * 0.85, expected * 1.15));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Int_range_returns_min_when_max_is_not_above_it(int min, int max)
    {
        // An empty or reversed range gives min back and does not throw.
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Fact]
    public void Int_range_spanning_all_ints_does_not_overflow()
    {
        // The width of this range is 2^32 - 1, which does not fit in an int; computing max - min
        // in int would wrap to -1.
        var random = new RandomSource(3);
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            int v = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void Shapes_lie_where_they_should_and_spread_evenly()
    {
        var random = new RandomSource(2024);
        var circleSum = Vector2.Zero;
        var sphereSum = Vector3.Zero;
        var forwardSum = Vector3.Zero;
        int innerHalf = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            var c = random.InsideUnitCircle;
            Assert.True(c.LengthSquared() <= 1f);
            circleSum += c;

            var s = random.InsideUnitSphere;
            Assert.True(s.LengthSquared() <= 1f);
            // Counts points within half the radius, which hold 0.5³ = 0.125 of the volume. Points
            // picked with an evenly spread radius would crowd the centre and give about half.
            if (s.Length() < 0.5f) innerHalf++;

            var d = random.OnUnitSphere;
            Assert.InRange(d.Length(), 0.9999f, 1.0001f);
            sphereSum += d;

            // A rotation is judged by where it sends +Z: if rotations are spread evenly, those
            // directions cancel out in the sum.
            var q = random.Rotation;
            Assert.InRange(q.Length(), 0.9999f, 1.0001f);
            forwardSum += Vector3.Transform(Vector3.UnitZ, q);
        }
        Assert.True((circleSum / n).Length() < 0.02f);
        Assert.True((sphereSum / n).Length() < 0.02f);
        Assert.True((forwardSum / n).Length() < 0.02f);
        // Uniform in volume: an eighth of the points lie within half the radius.
        Assert.InRange(innerHalf / (float)n, 0.115f, 0.135f);
    }

    [Fact]
    public void A_restart_on_a_stream_gives_that_streams_draws_whatever_came_before()
    {
        var fresh = new RandomSource(7);
        fresh.Restart(3);
        // ToArray makes the eight draws now and stores them; a query left unevaluated would draw
        // again at each comparison.
        var expected = Enumerable.Range(0, 8).Select(_ => fresh.Value).ToArray();

        var used = new RandomSource(7);
        for (int i = 0; i < 1000; i++) _ = used.Value;
        used.Restart(3);
        Assert.Equal(expected, Enumerable.Range(0, 8).Select(_ => used.Value).ToArray());

        // The draws depend on both the stream number and the seed, so changing either one has to
        // change them.
        used.Restart(4);
        Assert.NotEqual(expected, Enumerable.Range(0, 8).Select(_ => used.Value).ToArray());
        var otherSeed = new RandomSource(8);
        otherSeed.Restart(3);
        Assert.NotEqual(expected, Enumerable.Range(0, 8).Select(_ => otherSeed.Value).ToArray());
    }
}
