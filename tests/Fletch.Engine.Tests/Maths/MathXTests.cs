/*
 * Pins down the conventions of the maths helpers: axis senses, Euler order, angle ranges,
 * clamping, rounding and the answers for zero-length or parallel input. Angles are in degrees
 * throughout. Vectors are compared by distance through Near and rotations by the angle between
 * them through SameRotation, while exact equality is kept for results that must come back
 * untouched. The tests are static calls with no shared state, so they can run in any order.
 */
using System.Numerics;
using Fletch.Engine.Maths;

namespace Fletch.Engine.Tests.Maths;

public class MathXTests
{
    /// <summary>
    /// A NaN distance fails the comparison, so a NaN component cannot pass as near.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Comparing the angle between the two makes q and -q equal, as they describe the same
    /// rotation. A component-wise comparison would reject half of the valid answers.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(MathX.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual}: {MathX.Angle(expected, actual)}°");

    /// <summary>
    /// Many rows sit at or near a pitch of ±90°, where yaw and roll turn about the same axis and
    /// many triples give one rotation. A pitch of 120° also has to come back in another form: (120,
    /// 10, 10) is the same rotation as (60, 190, 190). That is why the rotation is compared here
    /// and not the three angles.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, -45)]
    [InlineData(45, 350, 180)]
    [InlineData(89, 30, 40)]
    [InlineData(89.9, 30, 40)]
    [InlineData(89.999, 45, 10)]
    [InlineData(90, 30, 0)]
    [InlineData(90, 30, 25)]
    [InlineData(-89.99, 10, 20)]
    [InlineData(-90, 10, 20)]
    [InlineData(270.01, 100, 300)]
    [InlineData(120, 10, 10)]
    public void Euler_round_trips_through_angles_in_0_to_360(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var angles = MathX.ToEuler(q);
        foreach (float a in new[] { angles.X, angles.Y, angles.Z }) Assert.InRange(a, 0f, 359.99999f);
        // Pitch is reported only within 90° of level, as 0 to 90 or 270 to 360; the extra 0.001
        // allows for rounding at the poles.
        Assert.True(angles.X <= 90.001f || angles.X >= 269.999f, $"pitch {angles.X}");
        SameRotation(q, MathX.Euler(angles));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, -45)]
    [InlineData(80, 359.5, 0.5)]
    public void Euler_angles_away_from_the_poles_read_back_as_given(float x, float y, float z)
    {
        // Between the poles, with the pitch inside ±90°, the triple is unique, so the angles
        // themselves can be compared once they are wrapped: (-30, 200, -45) reads back as (330,
        // 200, 315).
        var angles = MathX.ToEuler(MathX.Euler(x, y, z));
        Near(new Vector3(Wrap(x), Wrap(y), Wrap(z)), angles, 2e-3f);
    }

    /// <summary>
    /// The C# remainder keeps the sign of its left side, so one % is not enough: -45 stays -45,
    /// becomes 315 after adding 360, and the second % brings inputs that were already positive back
    /// below 360.
    /// </summary>
    static float Wrap(float d) => ((d % 360f) + 360f) % 360f;

    [Fact]
    public void Euler_applies_z_then_x_then_y_with_the_world_axis_senses()
    {
        // Positive Y turns +Z towards +X; positive X tilts +Z towards -Y; positive Z turns +X towards +Y.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathX.Euler(0, 0, 90)));
        // In a quaternion product the right-hand factor acts first, so this turns about Z, then X,
        // then Y. Note that Euler takes its arguments as x, y, z: 20, 30, 10.
        var composed = MathX.AngleAxis(30, Vector3.UnitY) * MathX.AngleAxis(20, Vector3.UnitX) * MathX.AngleAxis(10, Vector3.UnitZ);
        SameRotation(composed, MathX.Euler(20, 30, 10));
        SameRotation(MathX.Euler(0, 90, 0), MathX.AngleAxis(90, Vector3.UnitY));
        // An axis of zero length has no direction to turn about, and the exact identity is
        // expected instead of a NaN from normalising it.
        Assert.Equal(Quaternion.Identity, MathX.AngleAxis(45, Vector3.Zero));
    }

    [Fact]
    public void LookRotation_turns_forward_onto_the_direction()
    {
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.UnitZ));
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
        SameRotation(MathX.Euler(0, 90, 0), MathX.LookRotation(new Vector3(5, 0, 0)));

        var dir = Vector3.Normalize(new Vector3(1, 2, -3));
        var q = MathX.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // Forward alone leaves the roll open. The up vector must lie in the plane of the direction
        // and world up, which is what the zero dot product with that plane's normal shows, and a
        // positive Y rules out the upside-down solution.
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(up.Y > 0f);
        Assert.Equal(0f, Vector3.Dot(Vector3.Cross(dir, Vector3.UnitY), up), 4);
    }

    /// <summary>
    /// Looking straight along the default up leaves no sideways axis to derive from a cross
    /// product. The expected choice keeps +X fixed, so the result is a pure pitch: up reads as 270°
    /// because positive pitch tilts forward down. The row of length 3 shows that length is ignored.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 270)]
    [InlineData(0, -1, 0, 90)]
    [InlineData(0, 3, 0, 270)]
    public void LookRotation_along_up_reads_as_a_pure_pitch(float x, float y, float z, float pitch)
    {
        var q = MathX.LookRotation(new Vector3(x, y, z));
        Near(Vector3.Normalize(new Vector3(x, y, z)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        SameRotation(MathX.Euler(pitch, 0, 0), q);
    }

    [Fact]
    public void LookRotation_parallel_to_a_custom_up_is_still_a_rotation()
    {
        // With forward and up both on X the roll is undetermined, so only unit length and the
        // forward direction are checked.
        var q = MathX.LookRotation(Vector3.UnitX, Vector3.UnitX);
        Assert.Equal(1f, q.Length(), 4);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(-0.5f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(1f, 6f)]
    [InlineData(7f, 6f)]
    public void Lerps_clamp_t(float t, float expected)
    {
        // At t = 0.25 the value is 2 + 4 × 0.25 = 3; a t of 7 counts as 1 and gives 6. The vector
        // overload has to follow the same clamping.
        Assert.Equal(expected, MathX.Lerp(2f, 6f, t), 5);
        Near(new Vector3(expected, 0, 0), MathX.Lerp(new Vector3(2, 0, 0), new Vector3(6, 0, 0), t));
    }

    [Fact]
    public void Unclamped_and_inverse_lerp()
    {
        // Without clamping, t = 2 runs past the end: 2 + 4 × 2 = 10. The inverse form does clamp,
        // and equal ends return 0 where the plain formula would be 0/0.
        Assert.Equal(10f, MathX.LerpUnclamped(2f, 6f, 2f));
        Assert.Equal(0.25f, MathX.InverseLerp(2f, 6f, 3f));
        Assert.Equal(1f, MathX.InverseLerp(2f, 6f, 9f));
        Assert.Equal(0f, MathX.InverseLerp(2f, 2f, 2f));
        Assert.Equal(0.5f, MathX.Clamp01(0.5f));
    }

    [Fact]
    public void Vector_slerp_turns_direction_and_blends_length()
    {
        var a = new Vector3(1, 0, 0);
        var b = new Vector3(0, 0, 3);
        float s = MathF.Sqrt(0.5f);
        // Direction and length are blended separately: halfway is 45° between the axes, and length
        // 2 lies midway between 1 and 3. A straight lerp would give (0.5, 0, 1.5) instead.
        Near(new Vector3(s, 0, s) * 2f, MathX.Slerp(a, b, 0.5f));
        Near(a, MathX.Slerp(a, b, -1f));
        Near(b, MathX.Slerp(a, b, 2f));
        // Opposite vectors have no single arc between them, so any perpendicular of unit length is
        // accepted.
        var half = MathX.Slerp(a, -a, 0.5f);
        Assert.Equal(1f, half.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(half, a), 4);
        Near(new Vector3(2, 0, 0), MathX.Slerp(a, new Vector3(3, 0, 0), 0.5f));
    }

    [Fact]
    public void Quaternion_interpolations_clamp_and_take_the_short_way()
    {
        var a = MathX.Euler(0, 10, 0);
        var b = MathX.Euler(0, 350, 0);
        // The short way from 10° to 350° passes through 0°, not 180°.
        SameRotation(Quaternion.Identity, MathX.Slerp(a, b, 0.5f));
        SameRotation(Quaternion.Identity, MathX.Lerp(a, b, 0.5f));
        // The same rotation written with the opposite sign is no turn at all.
        SameRotation(a, MathX.Slerp(a, -a, 0.5f));
        SameRotation(a, MathX.Slerp(a, b, -3f));
        SameRotation(b, MathX.Lerp(a, b, 3f));
        // Blending the components of two rotations 90° apart by 0.3 gives a length of about 0.94,
        // so this fails if the result is not normalised again.
        Assert.Equal(1f, MathX.Lerp(a, MathX.Euler(0, 100, 0), 0.3f).Length(), 4);
    }

    /// <summary>
    /// The curve is t²(3 - 2t): at t = 0.25 that is 0.0625 × 2.5 = 0.15625, hence 11.5625 between
    /// 10 and 20. Outside 0 to 1 it stays at the ends.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 15f)]
    [InlineData(0.25f, 10f + 10f * 0.15625f)]
    [InlineData(1f, 20f)]
    [InlineData(2f, 20f)]
    public void SmoothStep_eases_between_from_and_to(float t, float expected)
    {
        Assert.Equal(expected, MathX.SmoothStep(10f, 20f, t), 4);
    }

    /// <summary>
    /// The step is a distance and the sign comes from the target, so 0 towards -10 gives -3. From 9
    /// only 1 remains, less than the step of 3, and the result is exactly 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(0, -10, 3, -3)]
    [InlineData(9, 10, 3, 10)]
    [InlineData(10, 10, 3, 10)]
    public void MoveTowards_steps_without_overshoot(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, MathX.MoveTowards(current, target, step));
        Near(new Vector3(0, expected, 0), MathX.MoveTowards(new Vector3(0, current, 0), new Vector3(0, target, 0), step));
    }

    /// <summary>
    /// The range is open at -180 and closed at 180, so a half turn reads +180 in either direction:
    /// 10 to -170 is a difference of -180 and is reported as 180. A difference of 190 becomes 190 -
    /// 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(0, 190, -170)]
    [InlineData(0, 180, 180)]
    [InlineData(180, 0, 180)]
    [InlineData(10, -170, 180)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 720, 0)]
    [InlineData(-45, 45, 90)]
    public void DeltaAngle_is_the_short_turn_in_half_open_range(float current, float target, float expected)
    {
        Assert.Equal(expected, MathX.DeltaAngle(current, target), 3);
    }

    [Fact]
    public void Angle_moves_and_lerps_go_the_short_way_round()
    {
        // Results are not wrapped: 350 plus a step of 10 is 360, not 0. When the remaining 20°
        // fits into the step, the target comes back as it was given, 10, whereas the lerp adds the
        // short turn to its start and ends at 370.
        Assert.Equal(360f, MathX.MoveTowardsAngle(350f, 10f, 10f), 3);
        Assert.Equal(10f, MathX.MoveTowardsAngle(350f, 10f, 30f), 3);
        Assert.Equal(0f, MathX.LerpAngle(350f, 10f, 0.5f) % 360f, 3);
        Assert.Equal(370f, MathX.LerpAngle(350f, 10f, 4f), 3);
    }

    /// <summary>
    /// Repeat always counts up from below, so -0.5 over a length of 2 is 1.5. PingPong runs back
    /// down in the second half of a period of twice the length: 7 over a length of 4 is 3 past the
    /// top, giving 1.
    /// </summary>
    [Theory]
    [InlineData(5.5, 2, 1.5, 1.5)]
    [InlineData(-0.5, 2, 1.5, 0.5)]
    [InlineData(4, 2, 0, 0)]
    [InlineData(3, 2, 1, 1)]
    [InlineData(7, 4, 3, 1)]
    public void Repeat_and_PingPong(float t, float length, float repeat, float pingPong)
    {
        Assert.Equal(repeat, MathX.Repeat(t, length), 5);
        Assert.Equal(pingPong, MathX.PingPong(t, length), 5);
    }

    [Fact]
    public void Repeat_never_returns_the_length_itself()
    {
        // Adding 360 to -1e-7 rounds to exactly 360 in single precision, which would break the
        // rule that the result stays below the length.
        Assert.InRange(MathX.Repeat(-1e-7f, 360f), 0f, 359.9999f);
    }

    [Fact]
    public void Approximately_allows_rounding_only()
    {
        Assert.True(MathX.Approximately(0.1f + 0.2f, 0.3f));
        // At a million, 0.0625 is the gap between neighbouring floats, so the tolerance has to
        // grow with the size of the values.
        Assert.True(MathX.Approximately(1e6f, 1e6f + 0.0625f));
        Assert.False(MathX.Approximately(1f, 1.001f));
        Assert.False(MathX.Approximately(0f, 1e-3f));
    }

    [Fact]
    public void Angles_between_directions_and_rotations()
    {
        Assert.Equal(90f, MathX.Angle(Vector3.UnitZ, new Vector3(3, 0, 0)), 4);
        Assert.Equal(180f, MathX.Angle(Vector3.UnitZ, -Vector3.UnitZ), 4);
        Assert.Equal(0f, MathX.Angle(Vector3.Zero, Vector3.UnitZ));
        // The cosine of 0.01° differs from 1 by about 1.5e-8, less than a float can show there, so
        // an angle taken from the arccosine of the dot product alone would be 0.
        Assert.Equal(0.01f, MathX.Angle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 0.01f, 0))), 4);
        Assert.Equal(90f, MathX.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 4);
        Assert.Equal(-90f, MathX.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 4);
        Assert.Equal(30f, MathX.Angle(MathX.Euler(0, 10, 0), MathX.Euler(0, 40, 0)), 3);
        Assert.Equal(20f, MathX.Angle(MathX.Euler(0, 350, 0), MathX.Euler(0, 10, 0)), 3);
        Assert.Equal(0f, MathX.Angle(MathX.Euler(5, 6, 7), -MathX.Euler(5, 6, 7)), 3);
    }

    [Fact]
    public void Projections_and_reflection()
    {
        var v = new Vector3(3, 4, 5);
        // The normal has length 2 and the next line's axis has length 7 and points down; neither
        // length nor sign may affect the result.
        Near(new Vector3(3, 0, 5), MathX.ProjectOnPlane(v, new Vector3(0, 2, 0)));
        Near(new Vector3(0, 4, 0), MathX.Project(v, new Vector3(0, -7, 0)));
        Assert.Equal(Vector3.Zero, MathX.Project(v, Vector3.Zero));
        Assert.Equal(v, MathX.ProjectOnPlane(v, Vector3.Zero));
        Near(new Vector3(1, 1, 0), MathX.Reflect(new Vector3(1, -1, 0), Vector3.UnitY));
        Near(new Vector3(0, 3, 4), MathX.ClampMagnitude(new Vector3(0, 6, 8), 5));
        Near(new Vector3(0, 0.6f, 0.8f), MathX.ClampMagnitude(new Vector3(0, 0.6f, 0.8f), 5));
    }

    /// <summary>
    /// The awkward pairs are the opposite ones, whose cross product is zero so that an axis has to
    /// be chosen, and the parallel one, which needs no turn. Lengths differ on purpose, as only
    /// directions count.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(1, 2, 3), new Vector3(-2, 0.5f, 1) },
        { Vector3.UnitY, -Vector3.UnitY },
        { new Vector3(1, 1, 0), new Vector3(-2, -2, 0) },
        { Vector3.UnitX, Vector3.UnitX * 4 },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_one_direction_onto_the_other(Vector3 from, Vector3 to)
    {
        var q = MathX.FromToRotation(from, to);
        Assert.Equal(1f, q.Length(), 4);
        Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        // Many rotations carry one direction onto the other; equal angles show that this is the
        // shortest one, without added twist.
        Assert.Equal(MathX.Angle(from, to), MathX.Angle(Quaternion.Identity, q), 2);
    }

    [Fact]
    public void RotateTowards_limits_the_step_and_lands_on_the_target()
    {
        var from = Quaternion.Identity;
        var to = MathX.Euler(0, 90, 0);
        SameRotation(MathX.Euler(0, 30, 0), MathX.RotateTowards(from, to, 30f));
        // These two are compared exactly: a step beyond the 90° left returns the target itself,
        // and a negative step returns the start instead of turning away.
        Assert.Equal(to, MathX.RotateTowards(from, to, 90.5f));
        Assert.Equal(from, MathX.RotateTowards(from, to, -5f));
    }

    [Fact]
    public void Perlin_noise_is_deterministic_smooth_and_within_0_to_1()
    {
        // The two start at opposite ends of the range, so the first sample replaces them unless it
        // lies at an extreme itself.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // The grid covers x from -17 to about 17.4, so negative coordinates and the
                // crossing of zero are included, and y from 1000 upwards.
                float x = i * 0.173f - 17f, y = j * 0.131f + 1000f;
                float n = MathX.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
                Assert.True(MathF.Abs(n - MathX.PerlinNoise(x + 0.001f, y)) < 0.01f, "noise should be continuous");
            }
        }
        // Constant noise would pass the range and continuity checks, so the samples must also
        // spread over most of the range.
        Assert.True(min < 0.2f && max > 0.8f, $"noise spans only {min}..{max}");
        // Gradient noise is zero at whole-number coordinates, which maps to the middle of 0 to 1.
        Assert.Equal(0.5f, MathX.PerlinNoise(3f, -4f), 5);
        Assert.Equal(MathX.PerlinNoise(12.34f, 56.78f), MathX.PerlinNoise(12.34f, 56.78f));
    }

    /// <summary>
    /// The two rules differ only on exact halves: 2.5 gives 3 away from zero but 2 to even, while
    /// 1.5 gives 2 under both. The negative rows mirror the positive ones.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 0)]
    [InlineData(1.5f, 2, 2)]
    [InlineData(2.5f, 3, 2)]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(-1.5f, -2, -2)]
    [InlineData(-2.5f, -3, -2)]
    [InlineData(2.4f, 2, 2)]
    [InlineData(2.6f, 3, 3)]
    [InlineData(-2.6f, -3, -3)]
    [InlineData(0f, 0, 0)]
    public void Rounding_rules(float value, int awayFromZero, int toEven)
    {
        Assert.Equal(awayFromZero, MathX.RoundHalfAwayFromZero(value));
        Assert.Equal(toEven, MathX.RoundHalfToEven(value));
    }

    [Fact]
    public void Format_writes_two_decimals_invariantly()
    {
        Assert.Equal("(1.00, -2.50, 0.33)", MathX.Format(new Vector3(1, -2.5f, 1f / 3f)));
        // A tiny negative value must print without a minus sign, and thousands are not grouped.
        Assert.Equal("(0.00, 1234.57)", MathX.Format(new Vector2(-0.001f, 1234.567f)));
        Assert.Equal("(0.00, 0.00, 0.00, 1.00)", MathX.Format(Quaternion.Identity));
    }
}
