/*
 * Checks tweens, sequences and their manager by running small scenes frame by frame and comparing
 * positions, callback order and the number of live tweens. Each test builds its scene in a
 * callback, steps the runner, and looks at the result; the steps add up, so 5 and then 10 frames
 * of 0.1 s mean 1.5 s. Where a tween should have ended, tests often step past the end, so that
 * rounding in the summed frame times cannot matter. Two small behaviours play game code that
 * rebuilds a sequence or waits for a tween.
 */
using System.Collections;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Testing;
using Fletch.Engine.Tweens;

namespace Fletch.Engine.Tests.Tweens;

public class TweenTests
{
    // Frames of 0.1 s; a tween made while the scene is built counts from the first frame.
    static SceneRunner Runner(Action<World> build) => new(build) { FrameSeconds = 0.1f };

    /// <summary>
    /// Compares by distance, since summed frame times and rotations do not give exact floats.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Back_and_forth_move_reaches_the_offset_and_returns_for_ever()
    {
        // Filled in by the build callback, which has run by the time the runner is constructed.
        SceneObject box = null!;
        using var runner = Runner(w =>
        {
            box = w.CreateObject("box");
            w.Tweens.Move(box.Transform, new Vector3(0, 2, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        });
        // Frames are added to those before. After 23 frames (2.3 s) the third pass is 0.3 along,
        // so y = 0.6. After 50 and 150 frames passes 5 and 15 have just ended; odd passes go
        // forward, so both stand at 2.
        var expected = new (int Frames, float Y)[] { (5, 1f), (5, 2f), (5, 1f), (5, 0f), (3, 0.6f), (27, 2f), (100, 2f) };
        foreach (var (frames, y) in expected)
        {
            runner.Step(frames);
            Assert.Equal(y, box.Transform.Position.Y, 3);
        }
        // A loop count of -1 never ends, so the tween is still alive.
        Assert.Equal(1, runner.World.Tweens.Count);
    }

    [Fact]
    public void Incremental_loops_add_the_change_each_pass_and_stop_at_the_end()
    {
        SceneObject box = null!;
        int completions = 0;
        using var runner = Runner(w =>
        {
            box = w.CreateObject("box");
            box.Transform.Position = new Vector3(0, 5, 0);
            w.Tweens.MoveX(box.Transform, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental).OnComplete(() => completions++);
        });
        // 2.5 s: two passes have added 1 each and the third is half done.
        runner.Step(25);
        Assert.Equal(2.5f, box.Transform.Position.X, 3);
        Assert.Equal(5f, box.Transform.Position.Y, 3); // one axis only
        // 3.5 s is past the end. The value must stop at 3 and the completion run once for the
        // whole tween, not once per pass.
        runner.Step(10);
        Assert.Equal(3f, box.Transform.Position.X, 3);
        Assert.Equal(1, completions);
        Assert.Equal(0, runner.World.Tweens.Count);
    }

    [Fact]
    public void A_start_delay_holds_before_the_first_pass_only()
    {
        SceneObject box = null!;
        using var runner = Runner(w =>
        {
            box = w.CreateObject("box");
            w.Tweens.MoveX(box.Transform, 1f, 1f).SetEase(Ease.Linear).SetDelay(1f).SetLoops(2);
        });
        runner.Step(5);
        Assert.Equal(0f, box.Transform.Position.X, 3);
        runner.Step(10); // 1.5 s: half of the first pass
        Assert.Equal(0.5f, box.Transform.Position.X, 3);
        runner.Step(10); // 2.5 s: half of the second pass, no second delay
        Assert.Equal(0.5f, box.Transform.Position.X, 3);
        // 3.5 s is past the end at 3 s, which is the 1 s delay and two passes.
        runner.Step(10);
        Assert.Equal(1f, box.Transform.Position.X, 3);
        Assert.Equal(0, runner.World.Tweens.Count);
    }

    [Fact]
    public void Snapping_moves_in_whole_units()
    {
        SceneObject box = null!;
        using var runner = Runner(w =>
        {
            box = w.CreateObject("box");
            w.Tweens.Move(box.Transform, new Vector3(10, 0, 0), 1f, snapping: true).SetEase(Ease.Linear);
        });
        runner.Step(3);
        // Snapped values are whole numbers, so an exact comparison holds although the summed frame
        // times are not exact.
        Assert.Equal(3f, box.Transform.Position.X);
        runner.Step(1);
        Assert.Equal(4f, box.Transform.Position.X);
    }

    [Theory]
    [InlineData(RotateMode.Fast, 315f)]          // 270 the short way is -90: halfway is -45
    [InlineData(RotateMode.FastBeyond360, 135f)] // the long way round
    public void A_270_degree_turn_goes_the_short_or_the_long_way(RotateMode mode, float halfwayYaw)
    {
        SceneObject box = null!;
        using var runner = Runner(w =>
        {
            box = w.CreateObject("box");
            w.Tweens.Rotate(box.Transform, new Vector3(0, 270, 0), 1f, mode).SetEase(Ease.Linear);
        });
        runner.Step(5);
        // Angles read back between 0 and 360, so -45 shows as 315.
        Assert.Equal(halfwayYaw, box.Transform.EulerAngles.Y, 1);
        // 1.1 s in all, past the end. Both ways round arrive at the same angle.
        runner.Step(6);
        Assert.Equal(270f, box.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Adding_rotation_turns_about_world_or_own_axes()
    {
        SceneObject world = null!, own = null!;
        using var runner = Runner(w =>
        {
            world = w.CreateObject("world");
            own = w.CreateObject("own");
            foreach (var o in new[] { world, own }) o.Transform.EulerAngles = new Vector3(90, 0, 0); // looking straight down
            // The two objects get the same turn from the same pose, so any difference comes from
            // the mode. Looking down, forward lies along the world's up axis and a spin about it
            // changes nothing, while the object's own up is at right angles to forward.
            w.Tweens.Rotate(world.Transform, new Vector3(0, 90, 0), 1f, RotateMode.WorldAxisAdd);
            w.Tweens.Rotate(own.Transform, new Vector3(0, 90, 0), 1f, RotateMode.LocalAxisAdd);
        });
        runner.Step(11);
        Near(-Vector3.UnitY, world.Transform.Forward); // spun about world up: still looking down
        Near(Vector3.UnitX, own.Transform.Forward);    // turned about its own up, which points along world z
    }

    [Fact]
    public void A_sequence_plays_its_steps_and_callbacks_in_order_across_long_frames()
    {
        SceneObject box = null!;
        var journal = new List<string>();
        Sequence sequence = null!;
        using var runner = Runner(w =>
        {
            box = w.CreateObject("box");
            var t = w.Tweens;
            // Tweens handed to Append are played by the sequence from their place in it, so the
            // second move does not start until 1.5 s.
            sequence = t.Sequence()
                .Append(t.MoveX(box.Transform, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => journal.Add("move1")))
                .AppendInterval(0.5f)
                .AppendCallback(() => journal.Add("a"))
                .Append(t.Move(box.Transform, new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear))
                .AppendCallback(() => journal.Add("b"))
                .AppendInterval(0.25f);
            sequence.OnComplete(() => journal.Add("done"));
        });
        // 1 + 0.5 + 0.5 + 0.25; callbacks take no time.
        Assert.Equal(2.25f, sequence.Duration, 4);
        runner.FrameSeconds = 1.2f; // capped at 1/3 s of game time per frame
        runner.Step(4);             // 1.33 s: inside the interval
        Assert.Equal(["move1"], journal);
        // Set at 1.33 s, before the second move begins at 1.5 s. A start taken when the sequence
        // was built would miss the z of 4.
        box.Transform.Position = new Vector3(1, 0, 4); // the next step takes its start from here
        runner.Step(1);             // 1.67 s: the second move has begun
        Assert.Equal(["move1", "a"], journal);
        runner.FrameSeconds = 0.1f;
        runner.Step(1);             // 1.77 s: 0.27 s into the 0.5 s move from (1,0,4) to (2,0,0)
        Near(Vector3.Lerp(new Vector3(1, 0, 4), new Vector3(2, 0, 0), (1.7667f - 1.5f) / 0.5f), box.Transform.Position, 2e-3f);
        // 2.27 s, just past the end at 2.25 s. The last callback and the completion both come out,
        // in order.
        runner.Step(5);
        Assert.Equal(["move1", "a", "b", "done"], journal);
        Near(new Vector3(2, 0, 0), box.Transform.Position);
    }

    [Fact]
    public void A_looping_sequence_restarts_from_its_first_start_values_and_runs_callbacks_each_pass()
    {
        SceneObject box = null!;
        int calls = 0;
        using var runner = Runner(w =>
        {
            box = w.CreateObject("box");
            w.Tweens.Sequence()
                .Append(w.Tweens.MoveX(box.Transform, 1f, 1f).SetEase(Ease.Linear))
                .AppendCallback(() => calls++)
                .SetLoops(3);
        });
        runner.Step(15);
        // Halfway through the second pass. A start read again at each pass would be 1, where the
        // first pass ended, and x would not move at all.
        Assert.Equal(0.5f, box.Transform.Position.X, 3);
        Assert.Equal(1, calls);
        // 3.5 s is past the third pass, so the callback has run three times and the sequence is
        // gone.
        runner.Step(20);
        Assert.Equal(1f, box.Transform.Position.X, 3);
        Assert.Equal(3, calls);
        Assert.Equal(0, runner.World.Tweens.Count);
    }

    [Fact]
    public void A_back_and_forth_sequence_plays_backwards_to_its_start()
    {
        SceneObject box = null!;
        using var runner = Runner(w =>
        {
            box = w.CreateObject("box");
            var t = w.Tweens;
            t.Sequence()
                .Append(t.MoveX(box.Transform, 1f, 1f).SetEase(Ease.Linear))
                .Append(t.MoveY(box.Transform, 1f, 1f).SetEase(Ease.Linear))
                .SetLoops(2, LoopType.Yoyo);
        });
        // The forward pass takes 2 s, so this is 2.5 s. Backwards, the steps run in reverse order
        // and x stays at 1 while y goes down.
        runner.Step(25); // 0.5 s into the backward pass: undoing the y move
        Near(new Vector3(1, 0.5f, 0), box.Transform.Position);
        // 3.5 s: y is back at 0 and the x move is half undone.
        runner.Step(10);
        Near(new Vector3(0.5f, 0, 0), box.Transform.Position);
        runner.Step(10);
        Near(Vector3.Zero, box.Transform.Position);
    }

    // The pop-up sequence of the tweened props: built again by its own last callback, for ever.
    sealed class PopUp : Behaviour
    {
        /// <summary>
        /// Counts how often the sequence was built, the one still running included.
        /// </summary>
        public int cycles;

        protected override void OnStart() => RestartTween();

        /// <summary>
        /// Called at start and then by the sequence's own last step, so a new sequence is made
        /// while the manager is still advancing the old one.
        /// </summary>
        public void RestartTween()
        {
            cycles++;
            var t = World!.Tweens;
            var me = Transform;
            // The steps add up to 9.6 s: 1.5 + 1 + 1 + 1 + 1.5 + 1 + 1 + 0.6 + 1. The frame counts
            // in the test below depend on this total.
            t.Sequence()
                .Append(t.MoveX(me, -1.2f, 1.5f))
                .Append(t.Rotate(me, new Vector3(-90, 0, 0), 1f))
                .AppendInterval(1f)
                .Append(t.Rotate(me, Vector3.Zero, 1f))
                .Append(t.MoveX(me, 0.5f, 1.5f))
                .Append(t.Rotate(me, new Vector3(-90, 0, 0), 1f))
                .AppendInterval(1f)
                .Append(t.Rotate(me, Vector3.Zero, 0.6f))
                .AppendInterval(1f)
                .AppendCallback(RestartTween);
        }
    }

    [Fact]
    public void A_sequence_rebuilt_by_its_last_callback_repeats_every_cycle()
    {
        SceneObject target = null!;
        using var runner = Runner(w =>
        {
            target = w.CreateObject("target");
            target.Transform.Position = new Vector3(3, 1, 2);
            target.AddComponent<PopUp>();
        });
        var popUp = target.GetComponent<PopUp>()!;
        // made at start in frame 1, the sequence counts from frame 2
        runner.Step(16); // 1.5 s: the first slide ends at x = -1.2 from the object's own start
        // MoveX goes to the position -1.2 and does not add to the starting x of 3. y keeps its own
        // start.
        Assert.Equal(-1.2f, target.Transform.Position.X, 3);
        Assert.Equal(1f, target.Transform.Position.Y, 3);
        runner.Step(55); // 7.0 s: the second tip to (-90, 0, 0) is done: forward turned to +y
        Near(Vector3.UnitY, target.Transform.Forward, 1e-3f);
        runner.Step(26); // 9.6 s: one cycle behind; the next is built in this frame
        Assert.Equal(2, popUp.cycles);
        // The build count goes from 2 to 5 over three rounds of 96 frames. A frame lost or gained
        // at each rebuild would add up here and shift the last checks.
        for (int cycle = 0; cycle < 3; cycle++)
        {
            Assert.Equal(0.5f, target.Transform.Position.X, 3);
            Near(Vector3.UnitZ, target.Transform.Forward, 1e-3f);
            runner.Step(96); // each cycle is 9.6 s: the rebuilt one counts from the frame after the callback
        }
        Assert.Equal(5, popUp.cycles);
        // The steps of a sequence are not counted by themselves, and finished sequences do not
        // pile up.
        Assert.Equal(1, runner.World.Tweens.Count);
    }

    [Fact]
    public void Safe_mode_drops_a_tween_whose_target_was_destroyed()
    {
        // In both modes the tween goes away without completing. The difference is in the log: safe
        // mode stays silent, and without it one error is written.
        foreach (bool safe in new[] { true, false })
        {
            SceneObject box = null!;
            Tween tween = null!;
            bool completed = false;
            using var runner = Runner(w =>
            {
                box = w.CreateObject("box");
                tween = w.Tweens.Move(box.Transform, Vector3.One, 1f).OnComplete(() => completed = true);
            });
            // Set before the first step, so the mode is in force when the target is destroyed.
            runner.World.Tweens.Initialize(recycleTweens: false, safeMode: safe, logLevel: LogLevel.Error);
            var errors = new List<string>();
            runner.World.Log.LineWritten += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
            // Two frames let the tween begin, so the target is lost in the middle of the move.
            runner.Step(2);
            box.Destroy();
            // Steps well beyond the 1 s length, so a completion or a repeated error would have
            // shown by now.
            runner.Step(20);
            Assert.False(tween.IsActive);
            Assert.False(completed);
            Assert.Equal(0, runner.World.Tweens.Count);
            Assert.Equal(safe ? 0 : 1, errors.Count);
        }
    }

    sealed class Waiter : Behaviour
    {
        public Tween? tween;
        /// <summary>
        /// Stays at -1 for as long as the routine is still waiting.
        /// </summary>
        public float endedAt = -1;

        public IEnumerator Run()
        {
            // The next line runs in the frame that resumes the routine, so endedAt is the time of
            // that frame and not of the tween's end.
            yield return tween!.WaitForCompletion();
            endedAt = (float)Clock.Time;
        }
    }

    [Fact]
    public void A_routine_waits_for_completion_or_a_kill()
    {
        Waiter completes = null!, killed = null!;
        using var runner = Runner(w =>
        {
            var a = w.CreateObject("a");
            completes = a.AddComponent<Waiter>(c => c.tween = w.Tweens.MoveX(a.Transform, 1f, 0.5f));
            var b = w.CreateObject("b");
            // Loops for ever, so nothing but a kill can end this wait.
            killed = b.AddComponent<Waiter>(c => c.tween = w.Tweens.MoveX(b.Transform, 1f, 5f).SetLoops(-1));
        });
        completes.StartRoutine(completes.Run());
        killed.StartRoutine(killed.Run());
        runner.Step(10);
        // complete at the end of frame 5; the routine goes on in the next frame (routines run before tweens)
        Assert.Equal(0.6f, completes.endedAt, 3);
        Assert.Equal(-1f, killed.endedAt);
        // Killed between frames 10 and 11, so the routine goes on in frame 11, at 1.1 s.
        killed.tween!.Kill();
        runner.Step();
        Assert.Equal(1.1f, killed.endedAt, 3);
    }

    [Fact]
    public void Tweens_run_in_game_time_unless_told_otherwise()
    {
        SceneObject scaled = null!, real = null!;
        using var runner = Runner(w =>
        {
            scaled = w.CreateObject("scaled");
            real = w.CreateObject("real");
            w.Tweens.MoveX(scaled.Transform, 1f, 1f).SetEase(Ease.Linear);
            w.Tweens.MoveX(real.Transform, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        });
        runner.Step(2);
        // Stops game time after 0.2 s. The scaled tween stays at 0.2 while the other runs on for 3
        // frames to 0.5.
        runner.World.Clock.TimeScale = 0f;
        runner.Step(3);
        Assert.Equal(0.2f, scaled.Transform.Position.X, 3);
        Assert.Equal(0.5f, real.Transform.Position.X, 3);
    }

    [Fact]
    public void Float_tweens_and_kill_by_target()
    {
        float value = 10f;
        SceneObject box = null!;
        using var runner = Runner(w =>
        {
            box = w.CreateObject("box");
            // Starts from what the getter returns, 10, and writes through the setter. Halfway,
            // InQuad gives 0.25, so the value is 10 + 0.25 * 10 = 12.5.
            w.Tweens.To(() => value, v => value = v, 20f, 1f).SetEase(Ease.InQuad);
            w.Tweens.MoveX(box.Transform, 5f, 1f);
            w.Tweens.Rotate(box.Transform, new Vector3(0, 90, 0), 1f);
        });
        runner.Step(5);
        Assert.Equal(12.5f, value, 3);
        // The tweens were made on the transform, yet the object finds them both. The float tween
        // has no part in the count.
        Assert.Equal(2, runner.World.Tweens.Kill(box));
        float x = box.Transform.Position.X;
        runner.Step(3);
        // A kill leaves the target where it was and does not jump to the end, so x is exactly
        // unchanged.
        Assert.Equal(x, box.Transform.Position.X);
        Assert.False(runner.World.Tweens.IsTweening(box.Transform));
    }
}
