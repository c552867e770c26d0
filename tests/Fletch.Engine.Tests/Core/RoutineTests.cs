/*
 * Checks how routines start, wait, nest, hand over, pause and stop, at 30 frames a second. Make
 * puts a Runner on one object; its iterators note the frame at which they begin and resume, and
 * the tests step the scene and compare those notes with worked-out frame numbers. Some tests also
 * read the scheduler's own counts, such as RunningCount and the Depth of a routine, to show that
 * endless chains do not pile up work.
 */
using System.Collections;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Core;

[Xunit.Collection(AllocationCollection.Name)]
public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public Journal journal = [];

        public IEnumerator Timed(string name, float seconds)
        {
            journal.Add($"{name}:begin@{World!.Clock.FrameCount}");
            yield return Wait.Seconds(seconds);
            journal.Add($"{name}:end@{World!.Clock.FrameCount}");
        }

        public IEnumerator RealTimed(float seconds)
        {
            yield return Wait.RealSeconds(seconds);
            journal.Add($"real:end@{World!.Clock.FrameCount}");
        }

        /// <summary>
        /// Waits in two ways: yielding a bare iterator runs it inside this same routine, while
        /// yielding a started routine waits for a separate one to end.
        /// </summary>
        public IEnumerator Outer()
        {
            journal.Add("outer:1");
            yield return Inner();
            journal.Add("outer:2");
            yield return StartRoutine(Timed("child", 0.1f));
            journal.Add("outer:3");
        }

        IEnumerator Inner()
        {
            journal.Add("inner:1");
            yield return null;
            journal.Add("inner:2");
        }

        // Two phases that start each other and wait for each other, for ever.
        public IEnumerator PhaseA()
        {
            yield return null;
            yield return StartRoutine(PhaseB());
        }

        /// <summary>
        /// Neither phase ever returns: A waits for a B that waits for a new A, so one more
        /// unfinished waiter is left behind at each change.
        /// </summary>
        IEnumerator PhaseB()
        {
            yield return null;
            yield return StartRoutine(PhaseA());
        }

        // The same pair through hand-overs: each phase ends by running the other in its place.
        public int handOvers;

        public IEnumerator HandA()
        {
            yield return Wait.Seconds(1f);
            handOvers++;
            yield return Wait.HandOver(HandB());
            journal.Add("after hand-over"); // never reached: the body ended at the hand-over
        }

        IEnumerator HandB()
        {
            yield return null;
            yield return Wait.Seconds(2f);
            handOvers++;
            yield return Wait.HandOver(HandA());
        }

        /// <summary>
        /// Each leg notes its frame, waits one frame and gives way to the next. Relay(1) hands over
        /// to nothing and simply ends, which ends the whole chain.
        /// </summary>
        public IEnumerator Relay(int legs)
        {
            journal.Add($"leg{legs}@{World!.Clock.FrameCount}");
            yield return null;
            if (legs > 1) yield return Wait.HandOver(Relay(legs - 1));
        }

        public IEnumerator Outermost()
        {
            journal.Add("outer:begin");
            yield return Relay(2); // nested: the hand-over replaces only the nested body
            journal.Add($"outer:end@{World!.Clock.FrameCount}");
        }

        public IEnumerator Greeting(int times)
        {
            for (int i = 0; i < times; i++)
            {
                journal.Add($"hello{i}");
                yield return null;
            }
        }
    }

    static (SceneRunner, Runner) Make()
    {
        Runner? runner = null;
        var scene = new SceneRunner(w => runner = w.CreateObject("r").AddComponent<Runner>());
        return (scene, runner!);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_game_seconds_wait_in_frames()
    {
        var (scene, r) = Make();
        using (scene)
        {
            scene.Step();
            r.StartRoutine(r.Timed("a", 2f));
            Assert.Equal(["a:begin@1"], r.journal);
            // The wait began at frame 1, so 59 steps reach frame 60, one short of its end.
            scene.Step(59);
            Assert.Single(r.journal);
            scene.Step();
            Assert.Equal("a:end@61", r.journal[^1]); // 60 frames of 1/30 s = 2 s
        }
    }

    [Fact]
    public void Time_scale_zero_stops_game_waits_but_not_real_ones()
    {
        var (scene, r) = Make();
        using (scene)
        {
            // The scale is set before both routines start, so the game wait makes no progress
            // until it is put back to 1. It then needs its full 15 frames after frame 30 and ends
            // at 45, while the real wait ends at 15.
            scene.World.Clock.TimeScale = 0f;
            r.StartRoutine(r.Timed("g", 0.5f));
            r.StartRoutine(r.RealTimed(0.5f));
            scene.Step(30);
            Assert.Contains("real:end@15", r.journal);
            Assert.DoesNotContain(r.journal, e => e.StartsWith("g:end"));
            scene.World.Clock.TimeScale = 1f;
            scene.Step(15);
            Assert.Contains("g:end@45", r.journal);
        }
    }

    [Fact]
    public void Nested_iterators_and_waited_routines_resume_in_order()
    {
        var (scene, r) = Make();
        using (scene)
        {
            // The start call runs up to the yield in Inner. Frame 1 finishes Inner, goes on in
            // Outer and starts the child within the same step; its 0.1 s is 3 frames, so it ends
            // at frame 4 and Outer goes on after it.
            r.StartRoutine(r.Outer());
            scene.Step(10);
            Assert.Equal(["outer:1", "inner:1", "inner:2", "outer:2", "child:begin@1", "child:end@4", "outer:3"], r.journal);
        }
    }

    [Fact]
    public void Inactive_object_pauses_routines_and_a_disabled_component_does_not()
    {
        var (scene, r) = Make();
        using (scene)
        {
            r.StartRoutine(r.Timed("w", 2f));
            scene.Step(30);
            r.SceneObject.SetActive(false);
            // The world's frames go on while the object is inactive, but the wait does not use
            // them up: 30 of its 60 frames have run, and the other 30 begin at frame 130 and end
            // at 160.
            scene.Step(100);
            Assert.DoesNotContain(r.journal, e => e.StartsWith("w:end"));
            r.SceneObject.SetActive(true);
            scene.Step(29);
            Assert.DoesNotContain(r.journal, e => e.StartsWith("w:end"));
            scene.Step(1);
            Assert.Contains("w:end@160", r.journal);

            r.journal.Clear();
            // The first line is written by the start call, before the component is disabled; the
            // other two must come from later frames.
            r.StartRoutine(r.Greeting(3));
            r.Enabled = false;
            scene.Step(3);
            Assert.Equal(["hello0", "hello1", "hello2"], r.journal);
        }
    }

    [Fact]
    public void Many_routines_run_independently_and_stop_with_their_object()
    {
        var (scene, r) = Make();
        using (scene)
        {
            r.StartRoutine(r.Timed("one", 1f));
            scene.Step(15);
            r.StartRoutine(r.Timed("two", 1f));
            scene.Step(15);
            Assert.Contains("one:end@30", r.journal);
            r.StartRoutine(r.Timed("three", 1f));
            scene.Step(15);
            Assert.Contains("two:end@45", r.journal);
            // Routine three began at frame 30 and would end at 60. The object goes at frame 45,
            // and the 40 steps after it run well past that point.
            scene.World.Destroy(r.SceneObject);
            scene.Step(40);
            Assert.DoesNotContain(r.journal, e => e.StartsWith("three:end"));
            Assert.Equal(0, scene.World.Routines.RunningCount);
        }
    }

    [Fact]
    public void Stop_ends_one_routine_and_stop_all_ends_every_one()
    {
        var (scene, r) = Make();
        using (scene)
        {
            var first = r.StartRoutine(r.Timed("a", 0.5f));
            r.StartRoutine(r.Timed("b", 0.5f));
            r.StopRoutine(first);
            // The handle reads as finished straight after the stop, with no step in between.
            Assert.True(first.IsFinished);
            scene.Step(20);
            Assert.Contains(r.journal, e => e.StartsWith("b:end"));
            Assert.DoesNotContain(r.journal, e => e.StartsWith("a:end"));
            r.StartRoutine(r.Timed("c", 0.5f));
            // Started by method name with its argument. The start call writes hello0 at once, so
            // hello1 is the first line that shows whether the stop came too late.
            r.StartRoutine("Greeting", 100);
            r.StopAllRoutines();
            scene.Step(20);
            Assert.DoesNotContain(r.journal, e => e.StartsWith("c:end") || e == "hello1");
        }
    }

    [Fact]
    public void Two_routines_waiting_on_each_other_cost_the_same_every_frame()
    {
        var (scene, r) = Make();
        using (scene)
        {
            r.StartRoutine(r.PhaseA());
            scene.Step(100);
            int early = scene.World.Routines.RunningCount;
            // A new phase starts on each frame, so thousands of unfinished waiters build up. They
            // must add nothing to the steps of a frame or to the running count, which stays at the
            // one phase that is waiting for its next frame.
            for (int i = 0; i < 10_000; i++)
            {
                scene.Step();
                Assert.True(scene.World.Routines.StepsLastFrame <= 1);
            }
            Assert.Equal(early, scene.World.Routines.RunningCount);
            Assert.Equal(1, scene.World.Routines.RunningCount);
        }
    }

    [Fact]
    public void Pooled_waits_allocate_nothing_once_warm()
    {
        var (scene, r) = Make();
        using (scene)
        {
            // The iterator is created here, before the measurement, and never ends, so the counted
            // frames hold just its repeated waits.
            r.StartRoutine(Loop());
            scene.Step(50);
            Allocations.Settle();
            // The counter covers the current thread, so allocations made by other threads do not
            // show in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(200);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        IEnumerator Loop()
        {
            while (true) yield return Wait.Seconds(0.05f);
        }
    }

    [Fact]
    public void A_pair_handing_over_to_each_other_stays_one_level_deep_for_an_hour()
    {
        var (scene, r) = Make();
        using (scene)
        {
            var routine = r.StartRoutine(r.HandA());
            // One pair takes 91 frames and hands over twice. The hour holds 1,186 full pairs, or
            // 2,372 hand-overs, and the 74 frames left pass one more 1 s wait, which makes 2,373;
            // the range below allows one either way.
            int frames = 3600 * 30, deepest = 0;
            for (int i = 0; i < frames; i++)
            {
                scene.Step();
                deepest = Math.Max(deepest, routine.Depth);
            }
            Assert.Equal(1, deepest);
            Assert.Equal(1, scene.World.Routines.RunningCount);
            Assert.False(routine.IsFinished);
            // A phase pair lasts 30 + 1 + 60 frames: an hour (108,000 frames) holds 1,186.8 pairs.
            Assert.InRange(r.handOvers, 2372, 2374);
            Assert.DoesNotContain("after hand-over", r.journal);
        }
    }

    [Fact]
    public void A_hand_over_keeps_the_routine_so_its_waiters_wake_at_the_end_of_the_chain()
    {
        var (scene, r) = Make();
        using (scene)
        {
            scene.Step();
            var relay = r.StartRoutine(r.Relay(3));
            r.StartRoutine(Waiter(relay));
            // Starts at frame 1 like the relay. Its Relay(2) notes leg2@1 and leg1@2 and ends on
            // frame 3, where the outer body resumes in the same step; the three-leg relay ends a
            // frame later, at 4, and wakes the waiter.
            var nested = r.StartRoutine(r.Outermost());
            scene.Step(5);
            Assert.True(relay.IsFinished);
            Assert.True(nested.IsFinished);
            // Each leg begins a frame after the last; the waiter wakes when the last leg ends, and
            // the nested relay hands over inside its parent, which goes on after it.
            Assert.Equal(["leg3@1", "outer:begin", "leg2@1", "leg2@2", "leg1@2", "leg1@3", "outer:end@3", "waiter@4"], r.journal);
        }

        IEnumerator Waiter(Routine other)
        {
            yield return other;
            r.journal.Add($"waiter@{scene.World.Clock.FrameCount}");
        }
    }
}
