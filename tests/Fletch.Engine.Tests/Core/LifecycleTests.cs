/*
 * Checks when component hooks run and how frame time reaches them. Probe components write entries
 * such as "a.Start" to a shared Journal, and the tests compare that journal with the expected
 * order after stepping a SceneRunner by hand. Callbacks on a probe let a test spawn, destroy or
 * throw in the middle of a hook. The later tests read the world's clock under scaled, paused and
 * overlong frames, and check delayed removal of a component.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The journal is made first because the runner builds the scene while it is being constructed,
    /// and creation hooks already write to it. The caller has to dispose the runner.
    /// </summary>
    static (SceneRunner runner, Journal journal) Scene(Action<World, Journal> build)
    {
        var journal = new Journal();
        return (new SceneRunner(w => build(w, journal)), journal);
    }

    /// <summary>
    /// Id and journal are set in the callback because, in a running world, creation and enabling
    /// happen within AddComponent. Setting them afterwards would be too late for those entries.
    /// </summary>
    static Probe AddProbe(SceneObject obj, string id, Journal journal)
    {
        return obj.AddComponent<Probe>(p =>
        {
            p.id = id;
            p.journal = journal;
        });
    }

    [Fact]
    public void Scene_load_creates_everything_then_enables_then_starts_before_physics()
    {
        var (runner, journal) = Scene((w, j) =>
        {
            var a = w.CreateObject("a");
            AddProbe(a, "a", j);
            var b = w.CreateObject("b", a.Transform);
            AddProbe(b, "b", j);
            Assert.Empty(j); // nothing runs while the tree is built
        });
        using (runner)
        {
            Assert.Equal(["a.Create", "b.Create", "a.Enable", "b.Enable"], journal);
            journal.Clear();
            runner.Step();
            // 1/30 s owes one physics step of 0.02 s
            Assert.Equal(["a.Start", "b.Start", "a.Physics", "b.Physics", "a.Frame", "b.Frame", "a.Late", "b.Late"], journal);
        }
    }

    [Fact]
    public void Lifecycle_orders()
    {
        // Each case gets a fresh runner and journal. Expected is the whole journal since the last
        // Clear in the case, so an extra hook fails just as a missing one does.
        var cases = new (string Name, Action<SceneRunner, Journal> Act, string[] Expected)[]
        {
            ("spawn during a frame starts next frame before its hooks", (r, j) =>
            {
                var template = new SceneObject("t");
                AddProbe(template, "s", j);
                var host = AddProbe(r.World.CreateObject("host"), "h", j);
                r.Step();
                j.Clear();
                // The host drops its callback after one use, otherwise the second frame would
                // spawn another copy.
                host.onFrame = p => { r.World.Spawn(template); p.onFrame = null; };
                r.Step(2);
            }, ["h.Physics", "h.Frame", "s.Create", "s.Enable", "h.Late",
                "s.Start", "h.Physics", "s.Physics", "h.Frame", "s.Frame", "h.Late", "s.Late"]),

            ("activate a parent enables its children", (r, j) =>
            {
                var parent = r.World.CreateObject("p");
                // Switched off before any probe is added, so neither parent nor child is created
                // yet.
                parent.SetActive(false);
                AddProbe(parent, "p", j);
                AddProbe(r.World.CreateObject("c", parent.Transform), "c", j);
                Assert.Empty(j); // creation waits for the first activation
                parent.SetActive(true);
                parent.SetActive(false);
                // The second activation enables again but does not create again.
                parent.SetActive(true);
            }, ["p.Create", "c.Create", "p.Enable", "c.Enable", "p.Disable", "c.Disable", "p.Enable", "c.Enable"]),

            ("destroy during a frame skips later hooks and ends the frame", (r, j) =>
            {
                var killer = AddProbe(r.World.CreateObject("k"), "k", j);
                var victim = r.World.CreateObject("v");
                AddProbe(victim, "v", j);
                r.Step();
                j.Clear();
                // The victim has had its physics hook by now. Its frame and late hooks are
                // skipped, while disabling and destruction wait until after k.Late.
                killer.onFrame = _ => r.World.Destroy(victim);
                r.Step();
                Assert.True(victim.IsDestroyed);
                Assert.Null(r.World.Find("v"));
            }, ["k.Physics", "v.Physics", "k.Frame", "k.Late", "v.Disable", "v.Destroyed"]),

            ("destroyed during creation gets no enable and no start", (r, j) =>
            {
                var template = new SceneObject("second");
                var p = AddProbe(template, "d", j);
                // Set on the template and carried over to the spawned copy, which destroys itself
                // in its first hook. It was never enabled, so no Disable entry appears either.
                p.onCreate = self => self.SceneObject.Destroy();
                r.World.Spawn(template);
                r.Step();
            }, ["d.Create", "d.Destroyed"]),

            ("a disabled component gets no hooks and is started when enabled", (r, j) =>
            {
                var p = AddProbe(r.World.CreateObject("x"), "x", j);
                // The probe was enabled when it was added, hence the early Enable and Disable.
                // Start is held back until the first frame in which it is enabled.
                p.Enabled = false;
                r.Step();
                p.Enabled = true;
                r.Step();
            }, ["x.Create", "x.Enable", "x.Disable", "x.Enable", "x.Start", "x.Physics", "x.Frame", "x.Late"]),
        };

        foreach (var (name, act, expected) in cases)
        {
            var journal = new Journal();
            // A frame as long as the physics step gives exactly one Physics entry per Step.
            using var runner = new SceneRunner(_ => { }) { FrameSeconds = 0.02f };
            act(runner, journal);
            Assert.True(expected.SequenceEqual(journal), $"{name}:\n expected {string.Join(", ", expected)}\n got      {string.Join(", ", journal)}");
        }
    }

    [Fact]
    public void Physics_hook_reads_the_step_length_as_frame_time()
    {
        // No step has a negative length, so the hook must have run for the check to pass.
        float seen = -1;
        using var runner = new SceneRunner(w => w.CreateObject("x").AddComponent<StepReader>().seen = v => seen = v);
        runner.Step();
        // The same clock property reads 0.02 s inside the physics hook and the frame's 1/30 s once
        // the step is over.
        Assert.Equal(0.02f, seen);
        Assert.Equal(1f / 30f, runner.World.Clock.DeltaTime, 5);
    }

    [Fact]
    public void A_faulty_hook_is_logged_and_the_frame_goes_on()
    {
        var journal = new Journal();
        using var runner = new SceneRunner(w =>
        {
            var bad = AddProbe(w.CreateObject("bad"), "bad", journal);
            // Thrown in both frames, hence two logged errors. The good probe comes later in the
            // order and must still get both of its frames.
            bad.onFrame = _ => throw new InvalidOperationException("boom");
            AddProbe(w.CreateObject("good"), "good", journal);
        });
        runner.Step(2);
        Assert.Equal(2, journal.Count(e => e == "good.Frame"));
        Assert.Equal(2, runner.World.Log.ErrorCount);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_but_not_frames()
    {
        var journal = new Journal();
        using var runner = new SceneRunner(w => AddProbe(w.CreateObject("x"), "x", journal));
        runner.World.Clock.TimeScale = 0f;
        runner.Step(3);
        Assert.Equal(0.0, runner.World.Clock.Time);
        Assert.DoesNotContain("x.Physics", journal);
        Assert.Equal(3, journal.Count(e => e == "x.Frame"));
        // Unscaled time goes on while game time stands still: three frames of 1/30 s make 0.1 s.
        Assert.Equal(3 / 30.0, runner.World.Clock.UnscaledTime, 6);
    }

    [Fact]
    public void Frame_time_is_capped()
    {
        using var runner = new SceneRunner(_ => { }) { FrameSeconds = 2f };
        runner.Step();
        // A frame of 2 s counts as 1/3 s of game time, while the unscaled value keeps the full
        // length.
        Assert.Equal(1f / 3f, runner.World.Clock.DeltaTime, 5);
        Assert.Equal(2f, runner.World.Clock.UnscaledDeltaTime);
    }

    [Fact]
    public void Components_added_and_removed_at_run_time()
    {
        var journal = new Journal();
        using var runner = new SceneRunner(_ => { });
        var obj = runner.World.CreateObject("x");
        var p = AddProbe(obj, "x", journal);
        Assert.Equal(["x.Create", "x.Enable"], journal);
        runner.World.Destroy(p, 0.5f);
        // At 1/30 s per frame, 0.5 s is 15 frames. Checking after 14 and after 16 leaves a frame
        // on each side, so rounding in the summed time cannot decide the result.
        runner.Step(14);
        Assert.False(p.IsDestroyed);
        runner.Step(2);
        Assert.True(p.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.Equal(["x.Disable", "x.Destroyed"], journal[^2..]);
    }

    /// <summary>
    /// Reads the clock inside the hook, since the value seen after the step is a different one.
    /// </summary>
    sealed class StepReader : Behaviour
    {
        public Action<float>? seen;
        protected override void OnPhysicsStep() => seen?.Invoke(Clock.DeltaTime);
    }
}
