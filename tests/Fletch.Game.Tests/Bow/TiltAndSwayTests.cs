/*
 * Covers three motion helpers: the accelerometer correction, the balance plank that rolls by it,
 * and the idle sway of the aim. AccelerationHelper is static, so its tolerances and last reading
 * are shared by everything in the process, and each test first creates a SceneRunner, which starts
 * them afresh. The correction is called directly in some tests, while the plank receives it
 * through scripted input and stepped frames. The sway needs no input, only time.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Testing;
using Fletch.Game.Bow;

namespace Fletch.Game.Tests.Bow;

public class TiltAndSwayTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.3f)]
    [InlineData(2f)]
    public void A_reading_held_constant_from_the_first_sample_reads_zero(float r)
    {
        // Never stepped; creating it is what puts the tolerances back to 10 and the reading to
        // zero.
        using var runner = new SceneRunner();
        for (int i = 0; i < 5; i++)
        {
            // The first sample differs from zero by |r|, which becomes the first tolerance and is
            // taken off again, leaving 0. Later samples are the same |r| away from that zero
            // reading, so they are cancelled alike and the second tolerance stays at 10.
            AccelerationHelper.OnUpdate(new Vector3(r, r, r));
            Assert.Equal(Vector3.Zero, AccelerationHelper.Acceleration);
        }
        Assert.Equal(MathF.Abs(r), AccelerationHelper.accToleranceYAxis01);
        Assert.Equal(10f, AccelerationHelper.accToleranceYAxis02);
    }

    [Fact]
    public void The_first_small_change_becomes_the_tolerance_and_pulls_the_reading_by_exactly_that()
    {
        using var runner = new SceneRunner();
        var last = new Vector3(0f, 0.1f, 0f);
        // One axis per case: x changes by 0.25, y not at all, z by 20. The axes keep separate
        // tolerances, so one call can show all three.
        var corrected = AccelerationHelper.CorrectRawAcceleration(last, new Vector3(0.25f, 0.1f, 20f));
        Assert.Equal(0.25f, AccelerationHelper.accToleranceXAxis01);
        Assert.Equal(0f, corrected.X);
        Assert.Equal(10f, AccelerationHelper.accToleranceYAxis01); // no change on y: no tolerance
        Assert.Equal(0.1f, corrected.Y);
        Assert.Equal(10f, AccelerationHelper.accToleranceZAxis01); // a change above 10 is not jitter
        Assert.Equal(20f, corrected.Z);
        // A larger change (0.25 < 0.4 <= 10) becomes the second tolerance and pulls by it.
        corrected = AccelerationHelper.CorrectRawAcceleration(Vector3.Zero, new Vector3(-0.4f, 0f, 0f));
        Assert.Equal(0.4f, AccelerationHelper.accToleranceXAxis02, 1e-6f);
        // The pull goes towards the last reading, whatever the sign: -0.4 + 0.4 = 0.
        Assert.Equal(0f, corrected.X, 1e-6f);
        // The factor weighs the second argument: 1 × 0.8 + 0 × 0.2 = 0.8.
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), AccelerationHelper.LowPassFilter(Vector3.Zero, Vector3.One, 0.8f));
        // 1 - (1 × 0.6 + 0.5 × 0.4) = 0.2
        Assert.True(Vector3.Distance(new Vector3(0.2f), AccelerationHelper.HighPassFilter(Vector3.One, new Vector3(0.5f), 0.6f)) < 1e-6f);
    }

    [Fact]
    public void The_tolerances_only_shrink_within_a_run_and_start_afresh_with_each_world()
    {
        // The first runner is disposed at the end of this block, so the two worlds do not overlap.
        using (var first = new SceneRunner())
        {
            AccelerationHelper.OnUpdate(new Vector3(0.02f, 0f, 0f));
            // A change of about 5 is far above 0.02 and must not widen the first tolerance again.
            AccelerationHelper.OnUpdate(new Vector3(5f, 0f, 0f));
            Assert.Equal(0.02f, AccelerationHelper.accToleranceXAxis01);
        }
        using var second = new SceneRunner();
        // Without a fresh start this would still read 0.02, and results would depend on the order
        // in which tests run.
        Assert.Equal(10f, AccelerationHelper.accToleranceXAxis01);
        Assert.Equal(Vector3.Zero, AccelerationHelper.Acceleration);
    }

    // A balance plank reading the scripted accelerometer; its y goes 0.2, 0.5 (tuning both
    // tolerances, read as 0), then -1 for good, which the correction lets through as -1.
    static (SceneRunner Runner, TiltControl Tilt) Plank(float smoothing, float limit = 1f)
    {
        TiltControl tilt = null!;
        var runner = new SceneRunner(world => tilt = world.CreateObject("Plank").AddComponent<TiltControl>(t =>
        {
            t.TiltLimit = limit;
            t.iPhoneTiltSmoothing = smoothing;
        }));
        runner.Input.Acceleration = new Vector3(0f, 0.2f, -1f);
        runner.Step();
        runner.Input.Acceleration = new Vector3(0f, 0.5f, -1f);
        runner.Step();
        // A change of 1 exceeds both tolerances, now 0.2 and 0.5, so it passes uncorrected. After
        // that the reading no longer changes, and an unchanged value is left alone too.
        runner.Input.Acceleration = new Vector3(0f, -1f, 0f);
        runner.Step();
        // The runner is handed over undisposed; each caller takes it into a using.
        return (runner, tilt);
    }

    [Fact]
    public void A_held_tilt_of_minus_one_rolls_the_plank_towards_minus_ninety_at_the_smoothing_pace()
    {
        var (runner, tilt) = Plank(smoothing: 5f);
        using var _ = runner;
        Assert.Equal(-1f, AccelerationHelper.Acceleration.Y);
        // The tilt has the opposite sign of the acceleration's y, and the roll turns the sign once
        // more, ending at -90.
        Assert.Equal(1f, tilt.iPhoneTILT);
        Assert.Equal(1f, tilt.iPhoneTiltClamped);
        Assert.Equal(-1f, tilt.TiltLowerLimit);
        // Each step eases 3f² - 2f³ of the way, f = 5 × 0.02: 2.8 % a step.
        float before = tilt.iPhoneTiltSmoothed;
        runner.Step();
        float after = tilt.iPhoneTiltSmoothed;
        // Each step leaves 0.972 of the gap to 1, so the logarithm of the gap's shrinkage gives
        // the number of steps. A frame of 1/30 s holds one or two steps of 0.02 s.
        int steps = (int)MathF.Round(MathF.Log((1f - after) / (1f - before)) / MathF.Log(1f - 0.028f));
        Assert.InRange(steps, 1, 2);
        Assert.Equal(1f - (1f - before) * MathF.Pow(1f - 0.028f, steps), after, 1e-4f);
        // About 250 steps, after which 0.972^250, less than a thousandth of the gap, is left.
        runner.StepSeconds(5f);
        Assert.True(tilt.iPhoneTiltNormalised > 0.99f);
        // Euler angles read from 0 to 360, so a roll of -90 comes back as 270; DeltaAngle brings
        // it to the signed form.
        Assert.Equal(-90f * tilt.iPhoneTiltNormalised, MathX.DeltaAngle(0f, tilt.Transform.LocalEulerAngles.Z), 0.01f);
    }

    [Theory]
    [InlineData(0f, 1f)]     // no smoothing: it never rolls
    [InlineData(5f, 0f)]     // no range to tilt in: level, and no NaN
    public void A_plank_without_smoothing_or_limit_stays_level(float smoothing, float limit)
    {
        var (runner, tilt) = Plank(smoothing, limit);
        using var _ = runner;
        runner.StepSeconds(2f);
        // With smoothing 0, f is 0 and 3f² - 2f³ moves nothing. An exact zero also rules out NaN.
        Assert.Equal(0f, tilt.iPhoneTiltNormalised);
        Assert.Equal(Quaternion.Identity, tilt.Transform.LocalRotation);
    }

    [Fact]
    public void The_sway_retargets_once_a_second_without_turning_then_and_stays_near_its_sight_line()
    {
        AimSway sway = null!;
        using var runner = new SceneRunner(world =>
        {
            var view = world.CreateObject("View");
            view.Transform.Rotation = MathX.Euler(0f, 30f, 0f); // the parent turns: the sway rides on it
            var bow = view.AddChild("Scope", new Vector3(0f, 0f, 0.5f));
            sway = bow.AddComponent<AimSway>();
        });
        // 600 frames of 0.1 s make 60 s, and 60 / 1.1 is about 54.5 picks.
        runner.FrameSeconds = 0.1f;
        int picks = 0;
        float widest = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            // Taken before the step, because a pick has to change the target and leave the
            // rotation as it was.
            var before = sway.Transform.LocalRotation;
            var target = sway.lookAtPoint;
            runner.Step();
            // The blend time is back at 0 only in a frame that has just picked a new target.
            if (sway.t == 0f)
            {
                picks++;
                Assert.Equal(before, sway.Transform.LocalRotation);
                Assert.NotEqual(target, sway.lookAtPoint);
            }
            // The angle between the forward axis and its turned self, so a mere roll about the
            // sight line would not count.
            widest = MathF.Max(widest, MathX.Angle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, sway.Transform.LocalRotation)));
        }
        Assert.InRange(picks, 54, 56); // one per 1.1 s: ten frames of blending, then a pick
        // The lower bound proves that it sways at all; the upper one allows 0.01° for rounding.
        Assert.InRange(widest, 0.5f, sway.maxWander + 0.01f);
        Assert.Equal(30f, sway.Transform.Parent!.EulerAngles.Y, 0.01f);

        // Paused, it holds still.
        runner.World.Clock.TimeScale = 0f;
        var held = sway.Transform.LocalRotation;
        float t = sway.t;
        runner.Step(30);
        Assert.Equal(held, sway.Transform.LocalRotation);
        Assert.Equal(t, sway.t);
    }
}
