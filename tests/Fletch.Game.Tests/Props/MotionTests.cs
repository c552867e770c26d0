/*
 * Checks the moving props: spinners, the cart, the wobbling lantern and the tweened moves,
 * rotations and sequence. Each test builds a small world, steps it by a known number of frames and
 * compares the pose with one worked out by hand. On builds a world holding a single component;
 * tests that need children or several objects build their own. A frame is 1/30 s, and a tween
 * starts counting on the frame after it is started, hence the extra first step in the tween tests.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Testing;
using Fletch.Engine.Tweens;
using Fletch.Game.Props;

namespace Fletch.Game.Tests.Props;

public class MotionTests
{
    /// <summary>
    /// The object gets its pose before the component is added, so a component that records where it
    /// starts sees the right place. The build callback fills in the component while the runner is
    /// being constructed, which is why it can be returned straight away. The caller has to dispose
    /// the runner.
    /// </summary>
    static (SceneRunner, T) On<T>(Action<T>? tune = null, Vector3 position = default, Vector3 euler = default) where T : Behaviour, new()
    {
        T component = null!;
        var runner = new SceneRunner(w =>
        {
            var obj = w.CreateObject("Prop");
            obj.Transform.Position = position;
            obj.Transform.EulerAngles = euler;
            component = obj.AddComponent<T>(c => tune?.Invoke(c));
        });
        return (runner, component);
    }

    // Degrees between two rotations, accurate near zero too.
    static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The relative rotation has a vector part of length sin(half angle) and a w of cos(half
        // angle). Taking the absolute w treats q and -q as the same rotation, so the result lies
        // in 0..180. For 10 degrees the parts are 0.0872 and 0.9962, and twice their arctangent
        // gives 10 back. An arccosine of w would lose precision near zero.
        var r = Quaternion.Conjugate(a) * b;
        return 2f * MathF.Atan2(new Vector3(r.X, r.Y, r.Z).Length(), MathF.Abs(r.W)) * 180f / MathF.PI;
    }

    [Fact]
    public void Rotate_turns_about_the_vertical_at_100_degrees_a_second_holding_its_tilt()
    {
        var (runner, rotate) = On<Rotate>(euler: new Vector3(10f, 30f, 0f));
        using var _ = runner;
        runner.Step(30);
        // One second adds 100 degrees to the yaw of 30, while the tilt of 10 about x stays as it
        // was.
        Assert.True(AngleBetween(MathX.Euler(new Vector3(10f, 130f, 0f)), rotate.Transform.Rotation) < 0.01f, $"{rotate.Transform.EulerAngles}");
    }

    [Theory]
    [InlineData(1, 20f, 20f)]
    [InlineData(-1, 20f, -20f)]
    [InlineData(0, 20f, 0f)]
    [InlineData(1, 0f, 0f)]
    public void RotatingThings_spins_about_its_own_axes_by_vector_speed_and_direction(int dir, float speed, float degrees)
    {
        var (runner, spin) = On<RotatingThings>(r => { r.rotVector = new Vector3(0f, 0f, 1f); r.speed = speed; r.dir = dir; }, euler: new Vector3(0f, 90f, 0f));
        using var _ = runner;
        runner.Step(30);
        // Multiplying on the right applies the spin in the object's own frame. After the yaw of 90
        // degrees its z axis lies along world x, so a spin about world z would end in a different
        // pose.
        var expected = MathX.Euler(new Vector3(0f, 90f, 0f)) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Assert.True(AngleBetween(expected, spin.Transform.Rotation) < 0.01f);
    }

    // (maxLeft, maxRight, start x, direction after the first frame)
    [Theory]
    [InlineData(-2f, 2f, 0f, 1)]
    [InlineData(-2f, 2f, -5f, 1)]
    [InlineData(-2f, 2f, 5f, -1)]
    [InlineData(2f, -2f, 0f, -1)] // both tests hold, and the right-hand one runs second
    public void The_cart_turns_at_its_world_x_limits(float maxLeft, float maxRight, float x, int dir)
    {
        Transform wheels = null!;
        MoveCart cart = null!;
        using var runner = new SceneRunner(w =>
        {
            var obj = w.CreateObject("Cart");
            obj.Transform.Position = new Vector3(x, 0f, 5f);
            // The wheels are a child of the cart, so their rotation is compared in local space.
            wheels = w.CreateObject("Wheels", obj.Transform).Transform;
            cart = obj.AddComponent<MoveCart>(m => { m.maxLeft = maxLeft; m.maxRight = maxRight; m.speed = 0.9f; m.rotSpeed = 60f; m.wheelHolder = wheels; });
        });
        runner.Step(10);
        Assert.Equal(dir, cart.Direction);
        // Ten frames at 0.9 a second cover 0.3, all in the final direction, so the limits have to
        // be tested before the first move. A cart that starts outside its range at -5 heads back
        // in and reaches -4.7.
        Assert.Equal(x + dir * 0.9f * 10 * runner.FrameSeconds, cart.Transform.Position.X, 4);
        // The wheels turn against the direction of travel about z, as in rolling: 60 degrees a
        // second for a third of a second is 20 degrees, negative when the cart goes right.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -dir * 60f * 10 * runner.FrameSeconds * MathF.PI / 180f);
        Assert.True(AngleBetween(expected, wheels.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(x, 0f, 5f), cart.InitialPosition);
    }

    [Fact]
    public void The_cart_moves_along_its_own_right_axis_but_turns_by_world_x()
    {
        MoveCart cart = null!;
        using var runner = new SceneRunner(w =>
        {
            var obj = w.CreateObject("Cart");
            obj.Transform.Rotation = MathX.Euler(new Vector3(0f, 60f, 0f)); // its right points mostly along world −z
            cart = obj.AddComponent<MoveCart>(m => { m.maxLeft = -0.5f; m.maxRight = 0.5f; m.speed = 1f; m.wheelHolder = w.CreateObject("W", obj.Transform).Transform; });
        });
        // Right is about (0.5, 0, -0.87), so the cart needs one metre, or 30 frames, to reach
        // world x 0.5. The other 30 frames bring it back towards the start, still heading left.
        runner.Step(60);
        var right = Vector3.Transform(Vector3.UnitX, MathX.Euler(new Vector3(0f, 60f, 0f)));
        // Out along its right until world x passes 0.5 (right.x = 0.5 per metre), then back.
        Assert.True(cart.Transform.Position.X <= 0.5f + right.X / 30f + 1e-4f);
        // The cross product is the horizontal direction square to right. As the cart starts at the
        // origin, a dot product near zero means that it has stayed on its line.
        Assert.True(MathF.Abs(Vector3.Dot(cart.Transform.Position, Vector3.Normalize(Vector3.Cross(right, Vector3.UnitY)))) < 1e-3f, "off its right axis");
        Assert.Equal(-1, cart.Direction);
    }

    [Fact]
    public void Nothing_procedural_moves_while_the_time_scale_is_0()
    {
        using var runner = new SceneRunner(w =>
        {
            w.CreateObject("Rotate").AddComponent<Rotate>();
            w.CreateObject("Spin").AddComponent<RotatingThings>(r => { r.rotVector = Vector3.One; r.speed = 30f; r.dir = 1; });
            var cart = w.CreateObject("Cart");
            // The cart is its own wheel holder here, so both its movement and its wheel spin would
            // show up in the one transform.
            cart.AddComponent<MoveCart>(m => { m.maxLeft = -5f; m.maxRight = 5f; m.speed = 1f; m.rotSpeed = 90f; m.wheelHolder = cart.Transform; });
            var lantern = w.CreateObject("Lantern");
            var bobbing = lantern.AddComponent<Bobbing>();
            lantern.AddComponent<RoutineOnStart>(r => { r.target = bobbing; r.routine = "RotTarget"; });
        });
        runner.Step(2);
        runner.World.Clock.TimeScale = 0f;
        runner.Step(); // the wobble applies the blend it stepped to in the last frame that ran
        // Taken after the settling frame above. The comparison with these poses is exact, so even
        // a tiny drift over the 120 frames fails.
        var poses = runner.World.FindObjectsOfType<Transform>().Select(t => (t, t.Position, t.Rotation)).ToList();
        runner.Step(120);
        foreach (var (t, p, r) in poses)
        {
            Assert.Equal(p, t.Position);
            Assert.Equal(r, t.Rotation);
        }
    }

    [Fact]
    public void The_wobble_pair_runs_an_hour_one_routine_deep_within_two_degrees_of_level()
    {
        Bobbing bobbing = null!;
        RoutineOnStart starter = null!;
        using var runner = new SceneRunner(w =>
        {
            var lantern = w.CreateObject("Lantern");
            lantern.Transform.Rotation = MathX.Euler(new Vector3(0f, 40f, 0f)); // replaced: the wobble sets the world rotation
            bobbing = lantern.AddComponent<Bobbing>();
            starter = lantern.AddComponent<RoutineOnStart>(r => { r.target = bobbing; r.routine = nameof(Bobbing.RotTarget); });
        });
        runner.Step();
        // Available once the first step has run the starter. The same routine object is watched
        // for the whole hour, so it must neither finish nor be replaced.
        var routine = starter.Started!;
        int deepest = 0;
        float widest = 0f;
        for (int i = 0; i < 30 * 3600; i++)
        {
            runner.Step();
            // Checked on each of the 108,000 frames, because a routine that began its next round
            // inside the current one would grow deeper with time.
            deepest = Math.Max(deepest, routine.Depth);
            // Measured from level and not from the starting pose, so a leftover of the 40 degree
            // yaw would push the widest angle far past the limit below.
            if (i % 7 == 0) widest = MathF.Max(widest, AngleBetween(Quaternion.Identity, bobbing.Transform.Rotation));
        }
        Assert.Equal(1, deepest);
        Assert.False(routine.IsFinished);
        Assert.InRange(bobbing.RandomInterval, 1f, 2f);
        // Two attitudes of at most 2 degrees about x and y each, blended: never beyond 2√2 degrees.
        Assert.InRange(widest, 0.5f, 2f * MathF.Sqrt(2f) + 0.01f);
    }

    [Fact]
    public void The_blend_is_a_normalised_component_lerp_clamped_to_0_1()
    {
        var a = MathX.Euler(new Vector3(-2f, 1f, 0f));
        var b = MathX.Euler(new Vector3(1f, -2f, 0f));
        // Factors outside 0..1 stop at the ends: -1 gives the first rotation exactly and 3 gives
        // the second to within rounding.
        Assert.Equal(a, Bobbing.Blend(a, b, -1f));
        Assert.True(AngleBetween(b, Bobbing.Blend(a, b, 3f)) < 1e-3f);
        var mid = Bobbing.Blend(a, b, 0.4f);
        // A plain component lerp between two unit quaternions comes out shorter than 1, so a
        // length of 1 shows that the result was normalised.
        Assert.Equal(1f, mid.Length(), 5);
        Assert.True(AngleBetween(a, mid) < AngleBetween(b, mid));
    }

    [Fact]
    public void A_generic_move_goes_out_by_its_offset_and_back_for_ever()
    {
        // vectorRot serves as an offset from the starting position here, so y runs between 1 and 1
        // + 2 = 3, one second each way.
        var (runner, move) = On<TweenGenericMove>(t => { t.vectorRot = new Vector3(0f, 2f, 0f); t.time = 1f; t.loopType = LoopType.Yoyo; t.ease = Ease.Linear; }, new Vector3(3f, 1f, 0f));
        using var _ = runner;
        runner.Step(1); // started: counting begins next frame
        float Y() => move.Transform.Position.Y;
        runner.Step(15);
        Assert.Equal(2f, Y(), 3);
        runner.Step(15);
        Assert.Equal(3f, Y(), 3);
        runner.Step(30);
        Assert.Equal(1f, Y(), 3);
        // 20.5 seconds are ten full trips out and back plus half a trip out, which puts y at the
        // midpoint, 2. Any drift per loop would add up by then.
        runner.Step(30 * 20 + 15);
        Assert.Equal(2f, Y(), 3);
    }

    [Fact]
    public void A_generic_rotation_waits_its_delay_keeps_turning_when_disabled_and_goes_quietly_with_its_object()
    {
        var (runner, rotate) = On<TweenGenericRotate>(t =>
        {
            t.vectorRot = new Vector3(0f, 90f, 0f);
            t.time = 1f;
            t.initTime = 3f;
            t.rotateMode = RotateMode.Fast;
            t.loopType = LoopType.Restart;
            t.ease = Ease.Linear;
        });
        using var _ = runner;
        runner.Step(1);
        runner.StepSeconds(3f);
        // The delay of three seconds is over, but the turn has only just begun, so the angle is
        // still zero.
        Assert.True(AngleBetween(Quaternion.Identity, rotate.Transform.Rotation) < 1e-3f);
        runner.StepSeconds(0.5f);
        Assert.Equal(45f, rotate.Transform.EulerAngles.Y, 1);
        rotate.Enabled = false; // the tween is the library's
        runner.Step(6);
        // Six more frames add 18 degrees to the 45, giving 63, although the component is disabled.
        Assert.Equal(45f + 90f * 6 * runner.FrameSeconds, rotate.Transform.EulerAngles.Y, 1);
        Assert.Equal(1, runner.World.Tweens.Count);
        runner.World.Destroy(rotate.SceneObject);
        runner.Step(3);
        // The tween has to go with its target. If it stayed, it would go on driving a destroyed
        // transform.
        Assert.Equal(0, runner.World.Tweens.Count);
        Assert.Equal(0, runner.World.Log.ErrorCount);
    }

    [Fact]
    public void A_generic_child_rotation_turns_the_child_not_the_object()
    {
        Transform child = null!;
        TweenGenericRotateChild rotate = null!;
        using var runner = new SceneRunner(w =>
        {
            var obj = w.CreateObject("Frame");
            child = w.CreateObject("Swing", obj.Transform).Transform;
            rotate = obj.AddComponent<TweenGenericRotateChild>(t => { t.childTransform = child; t.vectorRot = new Vector3(0f, 0f, 30f); t.time = 1f; t.loopType = LoopType.Yoyo; t.ease = Ease.Linear; });
        });
        // One frame to start and 30 to run the full second, which ends at the 30 degree peak just
        // before the yoyo turns back.
        runner.Step(31);
        Assert.Equal(30f, child.EulerAngles.Z, 1);
        Assert.Equal(Quaternion.Identity, rotate.Transform.Rotation);
        runner.Step(30);
        Assert.True(AngleBetween(Quaternion.Identity, child.Rotation) < 0.1f);
    }

    [Fact]
    public void The_pop_up_sequence_starts_from_where_it_stands_and_ends_every_9_6_second_cycle_upright_at_x_0_5()
    {
        // Both the x of 3 and the roll of 10 degrees differ from the poses the sequence moves
        // through, so the first slide has to begin from the object's own place.
        var (runner, sequence) = On<GenericSequence>(position: new Vector3(3f, 1f, 20f), euler: new Vector3(0f, 0f, 10f));
        using var _ = runner;
        var t = sequence.Transform;
        runner.Step(1); // counting begins next frame
        runner.StepSeconds(0.75f);
        // Halfway through the first slide of 1.5 seconds. The range asks for at least 0.5 of
        // progress from x 3 without fixing the easing curve.
        Assert.InRange(t.Position.X, -1.2f, 3f - 0.5f); // under way from its own x
        Assert.Equal(1f, t.Position.Y);
        Assert.Equal(20f, t.Position.Z);
        runner.StepSeconds(0.75f);
        Assert.Equal(GenericSequence.LeftX, t.Position.X, 3);
        runner.StepSeconds(1f);
        Assert.True(AngleBetween(MathX.Euler(new Vector3(-90f, 0f, 0f)), t.Rotation) < 0.1f, "tipped down flat");
        // Each wait is worked out from the frames already run, so rounding in the earlier waits
        // does not build up. The target is half a second before the end of the cycle plus one
        // frame, and another frame makes up for the first, uncounted one. In cycle 1 that is about
        // 9.1 s; the 2.1 s that follow reach 11.2 s, just after the next slide ends at 9.6 + 1.5 =
        // 11.1.
        for (int cycle = 1; cycle <= 3; cycle++)
        {
            // In the last rest of each cycle: upright at the right-hand end.
            runner.StepSeconds(GenericSequence.CycleSeconds * cycle - 0.5f - runner.World.Clock.FrameCount * runner.FrameSeconds + runner.FrameSeconds);
            Assert.Equal(GenericSequence.RightX, t.Position.X, 3);
            Assert.True(AngleBetween(Quaternion.Identity, t.Rotation) < 0.1f, $"cycle {cycle} ends upright");
            // The next cycle's first slide is over 1.5 s after the cycle ends.
            runner.StepSeconds(0.5f + 1.5f + 0.1f);
            Assert.Equal(GenericSequence.LeftX, t.Position.X, 3);
        }
    }
}
