/*
 * Drives animators through real scene frames and checks which state they are in, how far it has
 * played, what it writes to transforms and components, and which events and warnings come out.
 * Tests build a controller, place an animator that uses it in a scene, then alternate parameter
 * changes with stepped frames and read the result. Parameters are set between frames and
 * transitions are taken while a frame is stepped, so a check on a new state needs a step after the
 * change. Expected numbers follow from the frame length, so changing that changes them too.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Animation;

public class AnimatorTests
{
    // Frames of 0.1 s of game time.
    static SceneRunner Runner(Action<World> build) => new(build) { FrameSeconds = 0.1f };

    // Idle and Walk loop (1 s), Jump and Hit play once (0.5 s), Run loops; constant x poses tell them apart.
    static AnimatorController Locomotion()
    {
        // A single key makes a pose that holds one x for the whole clip, so a position read at any
        // moment names the state that wrote it. The wrap mode also decides whether the state ends:
        // the 0.5 s Once clips reach their exit time after five frames of 0.1 s.
        static AnimationClip Clip(string name, float length, float x, bool loop) =>
            new AnimationClip(name, length, loop ? WrapMode.Loop : WrapMode.Once).AnimatePosition("", [(0f, new Vector3(x, 0, 0))]);

        var c = new AnimatorController("locomotion").AddBool("walking").AddTrigger("jump").AddTrigger("hit").AddFloat("speed");
        // Idle is added first and DefaultState is left alone, so animators start here; the tests
        // rely on that order.
        var idle = c.AddState("Idle", Clip("idle", 1f, 0f, true));
        var walk = c.AddState("Walk", Clip("walk", 1f, 1f, true));
        var jump = c.AddState("Jump", Clip("jump", 0.5f, 2f, false));
        var hit = c.AddState("Hit", Clip("hit", 0.5f, 3f, false));
        var run = c.AddState("Run", Clip("run", 1f, 4f, true));
        idle.AddTransition(walk, 0f).WhenTrue("walking");
        walk.AddTransition(idle, 0f).WhenFalse("walking");
        // Jump is reachable from Idle only. That is what lets a test set the trigger in Walk and
        // see it wait.
        idle.AddTransition(jump, 0f).WhenTrue("jump");
        // An exit time of 1 is one full pass of the clip, here 0.5 s, and no parameter is needed
        // to leave.
        jump.AddTransition(idle, 0f).AfterExitTime(1f);
        hit.AddTransition(idle, 0f).AfterExitTime(1f);
        // The comparison is strict: a speed of exactly 2 stays in Idle, while 2.5 goes to Run.
        idle.AddTransition(run, 0f).WhenGreater("speed", 2f);
        run.AddTransition(idle, 0f).WhenLess("speed", 2f);
        // This belongs to the controller and not to one state, so a hit interrupts Walk as well as
        // Idle.
        c.AddAnyStateTransition(hit, 0f).WhenTrue("hit");
        return c;
    }

    /// <summary>
    /// Returns a scene whose one object carries the animator. The caller owns the runner and must
    /// dispose it, which the tests do with a using block around their steps.
    /// </summary>
    static (SceneRunner, Animator) WithAnimator(AnimatorController controller)
    {
        // Filled in by the build callback, which has run by the time the runner's constructor
        // returns; only then is the variable read for the tuple.
        Animator animator = null!;
        var runner = Runner(w => animator = w.CreateObject("hero").AddComponent<Animator>(a => a.Controller = controller));
        return (runner, animator);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the actions to perform, and the state and x
    /// expected afterwards. The frame counts matter: the frame that takes a transition enters the
    /// new state at its start, so a jump needs one frame to begin, five to play its 0.5 s and then
    /// a return to Idle, well within the 12 stepped. In the waiting-trigger row the last two frames
    /// go Walk to Idle, then Idle to Jump.
    /// </summary>
    public static TheoryData<string, Action<Animator, SceneRunner>, string, float> Transitions => new()
    {
        { "bool on", (a, r) => { a.SetBool("walking", true); r.Step(); }, "Walk", 1f },
        { "bool off", (a, r) => { a.SetBool("walking", true); r.Step(); a.SetBool("walking", false); r.Step(); }, "Idle", 0f },
        { "trigger", (a, r) => { a.SetTrigger("jump"); r.Step(); }, "Jump", 2f },
        // the trigger is consumed: back to Idle after Jump's exit time and no second jump
        { "trigger consumed once", (a, r) => { a.SetTrigger("jump"); r.Step(12); }, "Idle", 0f },
        { "before exit time", (a, r) => { a.SetTrigger("jump"); r.Step(3); }, "Jump", 2f },
        { "reset trigger", (a, r) => { a.SetTrigger("jump"); a.ResetTrigger("jump"); r.Step(); }, "Idle", 0f },
        // a trigger no transition of the current state tests waits until one does
        { "trigger waits", (a, r) => { a.SetBool("walking", true); r.Step(); a.SetTrigger("jump"); r.Step(3); a.SetBool("walking", false); r.Step(2); }, "Jump", 2f },
        { "any state", (a, r) => { a.SetBool("walking", true); r.Step(); a.SetTrigger("hit"); r.Step(); }, "Hit", 3f },
        { "any state, then exit", (a, r) => { a.SetTrigger("hit"); r.Step(7); }, "Idle", 0f },
        { "float above", (a, r) => { a.SetFloat("speed", 2.5f); r.Step(); }, "Run", 4f },
        { "float at threshold", (a, r) => { a.SetFloat("speed", 2f); r.Step(); }, "Idle", 0f },
        { "float below again", (a, r) => { a.SetFloat("speed", 3f); r.Step(); a.SetFloat("speed", 1f); r.Step(); }, "Idle", 0f },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_follow_parameters_and_exit_times(string name, Action<Animator, SceneRunner> act, string state, float x)
    {
        var (runner, animator) = WithAnimator(Locomotion());
        using (runner)
        {
            // One frame settles the animator in Idle before the row acts, so each row starts from
            // the same state.
            runner.Step();
            act(animator, runner);
            Assert.True(animator.GetCurrentStateInfo(0).IsName(state), $"{name}: in {animator.GetCurrentStateInfo(0).Name}");
            runner.Step(); // a frame later the state holds and its pose shows
            Assert.True(animator.GetCurrentStateInfo(0).IsName(state), $"{name}: a frame later in {animator.GetCurrentStateInfo(0).Name}");
            Assert.Equal(x, animator.Transform.Position.X, 4);
            // Holds for each row: the jump trigger was never set, was reset, or was used up by the
            // transition it caused.
            Assert.False(animator.GetTrigger("jump"));
        }
    }

    /// <summary>
    /// Normalised time is time played divided by the state's effective length, and that length is
    /// the clip's length divided by the state's speed and the animator's speed.
    /// </summary>
    [Fact]
    public void Normalised_time_grows_past_1_and_length_follows_speed()
    {
        var clip = new AnimationClip("spin", 2f, WrapMode.Loop);
        var c = new AnimatorController("c");
        var slow = c.AddState("Slow", clip);
        var fast = c.AddState("Fast", clip, speed: 2f);
        var once = c.AddState("Once", new AnimationClip("once", 2f));
        var (runner, animator) = WithAnimator(c);
        using (runner)
        {
            // 30 frames of 0.1 s are 3 s of a 2 s clip, so the time reads 1.5 and is not wrapped
            // back to 0.5.
            runner.Step(30);
            var info = animator.GetCurrentStateInfo(0);
            Assert.Equal(1.5f, info.NormalizedTime, 3);
            Assert.Equal(2f, info.Length, 4);
            Assert.True(info.Loop);
            // Play switches at once, without a transition, and starts at zero. At speed 2 the 2 s
            // clip lasts 1 s, so five frames reach 0.5.
            animator.Play("Fast");
            runner.Step(5);
            Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
            Assert.Equal(1f, animator.GetCurrentStateInfo(0).Length, 4);
            // Starts halfway. With the animator at half speed the 2 s clip takes 4 s, so ten
            // frames (1 s) add 0.25 to the 0.5 it began with.
            animator.Play("Once", 0, 0.5f);
            animator.Speed = 0.5f;
            runner.Step(10);
            Assert.Equal(0.75f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
            Assert.Equal(4f, animator.GetCurrentStateInfo(0).Length, 4);
            // The controller has a single layer, so 0 is the only valid index.
            Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentStateInfo(1));
        }
    }

    /// <summary>
    /// During a fade the old state stays the current one and the target is reported as the next;
    /// they swap roles only when the fade is complete.
    /// </summary>
    [Fact]
    public void A_fade_blends_the_two_poses_and_reports_the_transition()
    {
        var c = new AnimatorController("c").AddTrigger("go");
        var a = c.AddState("A", new AnimationClip("a", 1f, WrapMode.Loop).AnimatePosition("", [(0f, Vector3.Zero)]));
        var b = c.AddState("B", new AnimationClip("b", 1f, WrapMode.Loop).AnimatePosition("", [(0f, new Vector3(10, 0, 0))]));
        a.AddTransition(b, 1f).WhenTrue("go");
        var (runner, animator) = WithAnimator(c);
        using (runner)
        {
            runner.Step();
            animator.SetTrigger("go");
            // This frame starts the fade with the target still at zero weight. Five more frames
            // give 0.5, so x is halfway between 0 and 10, and ten complete it.
            runner.Step();
            Assert.True(animator.IsInTransition(0));
            Assert.True(animator.GetNextStateInfo(0).IsName("B"));
            Assert.True(animator.GetCurrentStateInfo(0).IsName("A"));
            runner.Step(5);
            Assert.Equal(5f, animator.Transform.Position.X, 3);
            runner.Step(5);
            Assert.False(animator.IsInTransition(0));
            Assert.True(animator.GetCurrentStateInfo(0).IsName("B"));
            Assert.Equal(10f, animator.Transform.Position.X, 3);
            // With no transition running, the next state's info has an empty name instead of
            // throwing.
            Assert.Equal(string.Empty, animator.GetNextStateInfo(0).Name);
        }
    }

    /// <summary>
    /// Events lie on both ends of the clip as well as inside it, so this also pins down that those
    /// at time 0 and at exactly the clip's length fire, in time order.
    /// </summary>
    [Fact]
    public void Events_fire_once_each_even_when_a_frame_passes_several()
    {
        var c = new AnimatorController("c");
        c.AddState("Shot", new AnimationClip("shot", 0.3f).AddEvent(0f, "Shout").AddEvent(0.1f, "Step", 1).AddEvent(0.2f, "Step", 2).AddEvent(0.3f, "Step", 3));
        EventNotes notes = null!;
        using var runner = Runner(w =>
        {
            var o = w.CreateObject("archer");
            notes = o.AddComponent<EventNotes>();
            o.AddComponent<Animator>(a => a.Controller = c);
        });
        runner.FrameSeconds = 1f; // capped at 1/3 s: one frame passes the whole clip
        // The first frame (0.333 s) already passes the 0.3 s clip; the other three show that a
        // finished clip does not fire its events again.
        runner.Step(4);
        Assert.Equal(["Shout", "Step1", "Step2", "Step3"], notes.notes);
    }

    [Fact]
    public void A_looping_state_fires_its_event_once_per_pass()
    {
        var c = new AnimatorController("c");
        // The event sits mid-pass, at 0.05, 0.15 and so on up to 0.95 s. The three frames end near
        // 0.333, 0.667 and 1 s and collect 3, 4 and 3 events, and no event falls on a frame's edge
        // where rounding could shift the count.
        c.AddState("Walk", new AnimationClip("walk", 0.1f, WrapMode.Loop).AddEvent(0.05f, "Step", 7));
        EventNotes notes = null!;
        using var runner = Runner(w =>
        {
            var o = w.CreateObject("walker");
            notes = o.AddComponent<EventNotes>();
            o.AddComponent<Animator>(a => a.Controller = c);
        });
        runner.FrameSeconds = 0.35f; // capped at 1/3 s: about 3.3 passes a frame
        runner.Step(3); // one whole second: ten passes
        Assert.Equal(10, notes.notes.Count);
        Assert.All(notes.notes, n => Assert.Equal("Step7", n));
    }

    /// <summary>
    /// Disabling pauses and does not reset: parameters can still be set meanwhile, but they cause
    /// no transition, and playback resumes from the same time.
    /// </summary>
    [Fact]
    public void A_disabled_animator_keeps_its_pose_and_state_and_time_scale_0_stops_it()
    {
        var c = new AnimatorController("c").AddBool("walking");
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, WrapMode.Loop).AnimatePosition("", [(0f, Vector3.Zero), (1f, new Vector3(1, 0, 0))]));
        var walk = c.AddState("Walk", new AnimationClip("walk", 1f, WrapMode.Loop));
        idle.AddTransition(walk, 0f).WhenTrue("walking");
        var (runner, animator) = WithAnimator(c);
        using (runner)
        {
            runner.Step(3);
            float x = animator.Transform.Position.X;
            float time = animator.GetCurrentStateInfo(0).NormalizedTime;
            animator.Enabled = false;
            animator.SetBool("walking", true);
            runner.Step(5);
            // Compared without tolerance, since nothing may have been written or advanced while
            // disabled.
            Assert.Equal(x, animator.Transform.Position.X);
            Assert.Equal(time, animator.GetCurrentStateInfo(0).NormalizedTime);
            Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
            Assert.True(animator.GetBool("walking"));

            // Cleared before waking, otherwise the next frame would leave Idle and the time
            // comparisons below would read another state.
            animator.SetBool("walking", false);
            animator.Enabled = true;
            runner.World.Clock.TimeScale = 0f;
            runner.Step(5);
            Assert.Equal(time, animator.GetCurrentStateInfo(0).NormalizedTime);
            runner.World.Clock.TimeScale = 1f;
            // Two frames add 0.2 s to the 0.3 s already played. The total stays under the 1 s
            // loop, so x and normalised time both grow by 0.2.
            runner.Step(2);
            Assert.Equal(time + 0.2f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
            Assert.Equal(x + 0.2f, animator.Transform.Position.X, 3);
        }
    }

    /// <summary>
    /// A wrong kind of parameter counts as unknown too: setting a trigger by a bool's name leaves
    /// the bool false.
    /// </summary>
    [Fact]
    public void Unknown_parameters_change_nothing_and_warn_once_per_controller_and_name()
    {
        var c = Locomotion();
        Animator first = null!, second = null!;
        using var runner = Runner(w =>
        {
            // Both animators share one controller, so their repeated warnings about the same name
            // must collapse into one.
            first = w.CreateObject("a").AddComponent<Animator>(a => a.Controller = c);
            second = w.CreateObject("b").AddComponent<Animator>(a => a.Controller = c);
        });
        var warnings = new List<string>();
        runner.World.Log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        for (int i = 0; i < 5; i++)
        {
            first.SetBool("isAimed", true);
            second.SetBool("isAimed", true);
            first.SetTrigger("walking"); // a bool, not a trigger
            runner.Step();
        }
        second.SetFloat("aim", 1f);
        // One each for isAimed, for walking used as a trigger, and for aim, out of 16 faulty
        // calls.
        Assert.Equal(3, warnings.Count);
        Assert.Contains("isAimed", warnings[0]);
        Assert.False(first.GetBool("walking"));
        Assert.True(first.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Replacing_the_controller_restarts_at_its_default_state_with_default_values()
    {
        var arms = new AnimatorController("arms").AddBool("aim", defaultValue: true);
        arms.AddState("Lower");
        // Lower was added first and would be the default, so naming Raise here shows that an
        // explicit choice wins over order.
        arms.DefaultState = arms.AddState("Raise", new AnimationClip("raise", 0.5f));
        var (runner, animator) = WithAnimator(Locomotion());
        using (runner)
        {
            animator.SetBool("walking", true);
            runner.Step(5);
            animator.Controller = arms;
            // Read before any step: assigning a controller resets state, time and parameters at
            // once.
            var info = animator.GetCurrentStateInfo(0);
            Assert.True(info.IsName("Raise"));
            Assert.Equal(0f, info.NormalizedTime);
            Assert.True(animator.GetBool("aim"));
            runner.Step(5);
            Assert.Equal(1f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
        }
    }

    /// <summary>
    /// Curve paths are relative to the animator's own object, so "Panel/Inner" is a grandchild of
    /// Canvas. A curve that cannot bind is dropped with a warning and the clip's other curves still
    /// play.
    /// </summary>
    [Fact]
    public void Clips_drive_component_members_on_children_with_smooth_keys()
    {
        var fade = new AnimationClip("fadeIn", 1f)
            .AnimateFloat<PanelLook>("Panel/Inner", "Alpha", [(0f, 0f), (1f, 1f)], CurveInterpolation.Smooth)
            .AnimateColor<PanelLook>("Panel/Inner", "tint", [(0f, global::Fletch.Engine.Rendering.Color.Black), (1f, global::Fletch.Engine.Rendering.Color.White)])
            .AnimateVector2<PanelLook>("Panel/Inner", "Offset", [(0f, new Vector2(0, -100)), (1f, Vector2.Zero)])
            .AnimateRotation("Panel", [(0f, Vector3.Zero), (1f, new Vector3(0, 90, 0))])
            .AnimateFloat<PanelLook>("Panel/Inner", "Count", [(0f, 0f)])   // wrong type: left out
            .AnimateScale("Missing", [(0f, Vector3.One)]);                  // no such child: left out
        var c = new AnimatorController("ui").AddTrigger("fadeIn");
        // A state without a clip serves as the start, so the component values stay untouched until
        // the trigger.
        c.AddState("Hidden");
        c.AddAnyStateTransition(c.AddState("Shown", fade), 0f).WhenTrue("fadeIn");
        PanelLook look = null!;
        SceneObject panel = null!;
        Animator animator = null!;
        using var runner = Runner(w =>
        {
            var root = w.CreateObject("Canvas");
            panel = w.CreateObject("Panel", root.Transform);
            look = w.CreateObject("Inner", panel.Transform).AddComponent<PanelLook>(p => p.Alpha = 0f);
            animator = root.AddComponent<Animator>(a => a.Controller = c);
        });
        var warnings = new List<string>();
        runner.World.Log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        animator.SetTrigger("fadeIn");
        runner.Step();    // the state begins
        runner.Step(2);   // 0.2 s into the clip
        Assert.Equal(0.2f * 0.2f * (3f - 0.4f), look.Alpha, 4); // smoothstep(0.2)
        Assert.Equal(0.2f, look.tint.R, 4);
        // The linear keys are 20% of the way along: -100 has moved to -80, and 90 degrees of turn
        // gives 18. Only Alpha was given smooth interpolation.
        Assert.Equal(new Vector2(0, -80), look.Offset);
        Assert.Equal(18f, panel.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(2, warnings.Count);
        runner.Step(20);
        Assert.Equal(1f, look.Alpha);
        Assert.Equal(global::Fletch.Engine.Rendering.Color.White, look.tint);
        Assert.Equal(2, warnings.Count); // bound once
    }

    /// <summary>
    /// Binding looks up fields and properties by name on the component type and on its base: glow
    /// and Drift come from GlowBase, sway from GlowLook itself.
    /// </summary>
    [Fact]
    public void Clips_drive_fields_and_inherited_members_of_every_kind()
    {
        var clip = new AnimationClip("glow", 1f)
            .AnimateFloat<GlowLook>("", "glow", [(0f, 0f), (1f, 2f)])
            .AnimateVector3<GlowLook>("", "Drift", [(0f, Vector3.Zero), (1f, new Vector3(1f, 2f, 3f))])
            .AnimateVector3<GlowLook>("", "sway", [(0f, Vector3.One), (1f, Vector3.Zero)]);
        var c = new AnimatorController("glow");
        c.AddState("Glow", clip);
        GlowLook look = null!;
        using var runner = Runner(w =>
        {
            var obj = w.CreateObject("Lamp");
            look = obj.AddComponent<GlowLook>(l => l.mix = new Vector4(9f));
            obj.AddComponent<Animator>(a => a.Controller = c);
        });
        // The default state advances from the first frame, so five frames land on the midpoint of
        // each pair of keys.
        runner.Step(5); // 0.5 s in
        Assert.Equal(1f, look.glow, 4);
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), look.Drift);
        Assert.Equal(new Vector3(0.5f), look.sway);
        Assert.Equal(new Vector4(9f), look.mix); // not animated: left alone
    }

    /// <summary>
    /// The controller is shared data, whereas parameters and the current state belong to each
    /// animator, so a bool set on one copy must not move the other.
    /// </summary>
    [Fact]
    public void A_spawned_copy_plays_its_own_state_machine()
    {
        var c = Locomotion();
        // The template is created outside the world; only its spawned copies are stepped.
        var template = new SceneObject("enemy");
        template.AddComponent<Animator>(a => a.Controller = c);
        using var runner = Runner(_ => { });
        var one = runner.World.Spawn(template).GetComponent<Animator>()!;
        var two = runner.World.Spawn(template).GetComponent<Animator>()!;
        one.SetBool("walking", true);
        runner.Step(2);
        Assert.True(one.GetCurrentStateInfo(0).IsName("Walk"));
        Assert.True(two.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(1f, one.Transform.Position.X, 4);
    }
}
