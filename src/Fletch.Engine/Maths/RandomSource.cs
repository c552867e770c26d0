using System.Numerics;

namespace Fletch.Engine.Maths;

/// <summary>
/// The game's seeded random source: xoshiro128** seeded through SplitMix64. The generator is
/// written here rather than taken from <see cref="Random"/> so that a seed replays the same
/// draws on every platform and every runtime version. Every shape below is built from
/// additions, multiplications and square roots only (rejection sampling, no trigonometry),
/// so the results are bit-for-bit the same everywhere. Draws allocate nothing.
/// </summary>
public sealed class RandomSource
{
    uint s0, s1, s2, s3;

    /// <summary>The seed this source was created with.</summary>
    public int Seed { get; }

    public RandomSource(int seed)
    {
        Seed = seed;
        ulong mix = (ulong)(uint)seed;
        ulong a = SplitMix64(ref mix);
        ulong b = SplitMix64(ref mix);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        // An all-zero state would only ever yield zeros.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 0x9E3779B9u;
    }

    /// <summary>
    /// Starts the draws again from the seed mixed with <paramref name="stream"/>: the same seed and
    /// stream always give the same draws after it, whatever was drawn before.
    /// </summary>
    public void Restart(int stream)
    {
        ulong mix = (ulong)(uint)Seed ^ ((ulong)(uint)stream << 32);
        ulong a = SplitMix64(ref mix);
        ulong b = SplitMix64(ref mix);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 0x9E3779B9u;
    }

    // Starts from a raw generator state, so tests can check the generator against its published outputs.
    internal RandomSource(uint s0, uint s1, uint s2, uint s3)
    {
        this.s0 = s0;
        this.s1 = s1;
        this.s2 = s2;
        this.s3 = s3;
    }

    /// <summary>The generator's raw state, so a replay can go on from where a recording began.</summary>
    internal (uint, uint, uint, uint) State
    {
        get => (s0, s1, s2, s3);
        set => (s0, s1, s2, s3) = value;
    }

    static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>The next raw 32-bit output of the generator.</summary>
    internal uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included: 24 random bits over 2^24 - 1 steps.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        // Weighted form so that t = 0 gives min and t = 1 gives max exactly.
        return min * (1f - t) + max * t;
    }

    /// <summary>An int in [min, max), without bias; min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)((long)max - min);
        // Lemire's multiply-and-reject: uniform over the span without a division per draw.
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (int)((long)min + (long)(product >> 32));
    }

    // A float in [-1, 1].
    float Signed() => Value * 2f - 1f;

    /// <summary>A point inside or on the unit circle, uniform over its area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside or on the unit sphere, uniform over its volume.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A unit-length direction, uniform over the sphere.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                float lengthSquared = p.LengthSquared();
                // Points very near the centre are dropped: their direction would be all rounding.
                if (lengthSquared <= 1f && lengthSquared > 1e-4f) return p / MathF.Sqrt(lengthSquared);
            }
        }
    }

    /// <summary>A rotation uniform over all rotations (a uniform point on the unit 4-sphere).</summary>
    public Quaternion Rotation
    {
        get
        {
            while (true)
            {
                var p = new Vector4(Signed(), Signed(), Signed(), Signed());
                float lengthSquared = p.LengthSquared();
                if (lengthSquared <= 1f && lengthSquared > 1e-4f)
                {
                    p /= MathF.Sqrt(lengthSquared);
                    return new Quaternion(p.X, p.Y, p.Z, p.W);
                }
            }
        }
    }
}
