/*
 * Checks the hit-driven mechanisms, the two-step rotation tween and the floating labels, mostly on
 * small worlds built inside a SceneRunner. The mechanism tests set the trigger's gotHit flag, or
 * shoot arrows through a RangeFixture to set it, step frames, then read the animator's bools. The
 * generic Mechanism helper wires a mechanism to a trigger and two animators, and Label builds one
 * floating label. Both hand back a running scene that the caller must dispose. Timing is counted
 * in whole frames of a thirtieth of a second, so the bounds are chosen to fall clearly before or
 * after an event.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Fletch.Engine.Tweens;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Arrows;

namespace Fletch.Game.Tests.Targets;

public class MechanismTests
{
    /// <summary>
    /// Both animators get the same two parameters: the mechanism's own is driven through "open" and
    /// the second through "horns", so a test can tell which one was switched.
    /// </summary>
    static AnimatorController TwoBools() => new AnimatorController("Test").AddBool("open").AddBool("horns");

    // A mechanism on its own object with an animator, watching a trigger object.
    static (SceneRunner Runner, T Mechanism, TriggerTargetHit Trigger, Animator Second) Mechanism<T>(int activeTime) where T : TriggerTargetMechanism, new()
    {
        // The locals are filled inside the world-building callback and returned after it. The
        // trigger and the second animator must be created before the mechanism, because its setup
        // callback reads them.
        T mechanism = null!;
        TriggerTargetHit trigger = null!;
        Animator second = null!;
        var runner = new SceneRunner(w =>
        {
            trigger = w.CreateObject("Trigger").AddComponent<TriggerTargetHit>();
            second = w.CreateObject("Horns").AddComponent<Animator>(a => a.Controller = TwoBools());
            var obj = w.CreateObject("Mechanism");
            obj.AddComponent<Animator>(a => a.Controller = TwoBools());
            mechanism = obj.AddComponent<T>(m =>
            {
                m.triggerTargetHit = trigger;
                m.animParam = "open";
                m.anim2 = second;
                m.animParam2 = "horns";
                m.activeTime = activeTime;
            });
        });
        // One frame runs before the caller sees the scene, so a hit set by a test is never the
        // first thing the mechanism meets.
        runner.Step();
        return (runner, mechanism, trigger, second);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_parameter_is_on_in_every_active_frame_until_the_gathered_time_exceeds_the_active_time(int activeTime)
    {
        // With an active time of 0 the sum exceeds it after one frame, so lastFrame is 1, the loop
        // of active frames is empty and the single step below must switch on and off. With 2 it
        // takes about 60 frames.
        var (runner, mechanism, trigger, _) = Mechanism<TriggerTargetMechanism>(activeTime);
        using var _r = runner;
        var anim = mechanism.GetComponent<Animator>()!;
        // The frame in which the counter, gathered in float frame times, first exceeds the active time.
        float gathered = 0f;
        int lastFrame = 0;
        while (gathered <= activeTime)
        {
            // Adding frame by frame, and not dividing, repeats the rounding of a float counter; a
            // quotient could be one frame out.
            gathered += runner.FrameSeconds;
            lastFrame++;
        }
        trigger.gotHit = true;
        for (int frame = 1; frame < lastFrame; frame++)
        {
            runner.Step();
            Assert.True(anim.GetBool("open"), $"frame {frame}");
            Assert.True(trigger.gotHit);
        }
        // In the 0 case no frame has run since the hit, so this also shows that playAnim is
        // already true before a first activation. It turns false when that activation ends.
        Assert.True(mechanism.playAnim);
        runner.Step(); // on, then off, in the same frame
        Assert.False(anim.GetBool("open"));
        Assert.False(trigger.gotHit);
        Assert.False(mechanism.playAnim);
        Assert.Equal(0f, mechanism.ActivationCounter);
    }

    [Fact]
    public void Two_arrows_in_the_trigger_before_the_reset_make_one_activation_and_one_after_makes_another()
    {
        TriggerTargetHit trigger = null!;
        TriggerTargetMechanism mechanism = null!;
        // The trigger box reaches from z 7 to z 13 and the wall's face stands at 13.1, so an arrow
        // crosses the trigger and is then stopped just behind it. The box is 1 m wide, so shots at
        // x 0, 0.2 and -0.2 all pass through it.
        using var range = new RangeFixture(w =>
        {
            var box = w.CreateObject("Trigger");
            box.Transform.Position = new Vector3(0f, 1.5f, 10f);
            box.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1f, 1f, 6f); });
            trigger = box.AddComponent<TriggerTargetHit>();
            RangeFixture.Wall(w, "Wall", new Vector3(0f, 1.5f, 13.2f), new Vector3(2f, 2f, 0.2f));
            var obj = w.CreateObject("Mechanism");
            obj.AddComponent<Animator>(a => a.Controller = TwoBools());
            mechanism = obj.AddComponent<TriggerTargetMechanism>(m => { m.triggerTargetHit = trigger; m.animParam = "open"; m.activeTime = 2; });
        });
        // Without spread or drop the arrows keep to the lines given to Loose, which the narrow
        // trigger needs.
        range.Arrow.projectileSpread = 0f;
        range.Arrow.arrowGravity = 0f;
        int switchedOn = 0;
        bool was = false;
        // Counts changes from off to on, not frames spent on. The previous value is kept outside
        // the function, so an activation that spans two calls is still counted once.
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                range.Runner.Step();
                bool now = mechanism.GetComponent<Animator>()!.GetBool("open");
                if (now && !was) switchedOn++;
                was = now;
            }
        }
        range.Loose(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.5f, 10f));
        // These 15 frames are 0.5 s, well inside the 2 s active time, so the flag is still set
        // when the second arrow is loosed. The 60 frames after it bring the total to 2.5 s, by
        // which time the activation has ended.
        Watch(15);
        Assert.True(trigger.gotHit);
        range.Loose(new Vector3(0.2f, 1.5f, 0f), new Vector3(0.2f, 1.5f, 10f));
        Watch(60); // the second arrow lands inside the first activation
        Assert.Equal(1, switchedOn);
        Assert.False(trigger.gotHit);
        range.Loose(new Vector3(-0.2f, 1.5f, 0f), new Vector3(-0.2f, 1.5f, 10f));
        Watch(15);
        Assert.Equal(2, switchedOn);
    }

    [Fact]
    public void The_chests_horns_rise_only_before_the_first_activation_ends_and_drop_at_the_end_of_each()
    {
        var (runner, chest, trigger, horns) = Mechanism<TriggerTargetMechanismChest>(1);
        using var _r = runner;
        trigger.gotHit = true;
        runner.Step();
        // The bare test controller has no clip to call HornsAnim, so the test calls it by hand, in
        // the place where the lid's animation would.
        chest.HornsAnim();
        Assert.True(horns.GetBool("horns"));
        // 1.1 s is just over the active time of 1 s, enough for the gathered time to pass it and
        // for the reset to clear the flag and lower the horns.
        runner.StepSeconds(1.1f);
        Assert.False(trigger.gotHit);
        Assert.False(horns.GetBool("horns"));
        trigger.gotHit = true;
        runner.Step();
        chest.HornsAnim();
        Assert.False(horns.GetBool("horns"));
        // The lid does open on the second activation, which shows that only the horns were held
        // back and not the whole mechanism.
        Assert.True(chest.GetComponent<Animator>()!.GetBool("open"));
    }

    [Fact]
    public void The_chests_lid_calls_for_its_horns_as_it_comes_to_rest()
    {
        using var runner = new SceneRunner(w => w.Spawn(MechanismTemplates.Chest(), Vector3.Zero, Quaternion.Identity));
        runner.Step();
        var chest = runner.World.Find("Chest")!;
        // Setting the flag directly leaves out the arrow's flight, so the times below run from the
        // activation itself.
        chest.GetComponent<TriggerTargetMechanismChest>()!.triggerTargetHit!.gotHit = true;
        // The two checks bracket the end of the lid's clip: 0.1 s before it the horns must still
        // be down, and 0.2 s after it they must have been called for.
        runner.StepSeconds(MechanismAnimations.LidOpenSeconds - 0.1f);
        Assert.False(chest.Transform.Find("Horns")!.GetComponent<Animator>()!.GetBool("hornsUp"));
        runner.StepSeconds(0.3f);
        Assert.True(chest.Transform.Find("Horns")!.GetComponent<Animator>()!.GetBool("hornsUp"));
    }

    [Fact]
    public void A_trigger_tween_swings_rests_five_seconds_swings_again_then_switches_off_and_runs_again_when_switched_on()
    {
        TriggerTween tween = null!;
        using var runner = new SceneRunner(w => tween = w.CreateObject("Gate").AddComponent<TriggerTween>(t =>
        {
            // The two rotations are targets, not amounts to add: the second swing ends at a yaw of
            // 45 degrees, not at 90 + 45 = 135.
            t.vectorRot = new Vector3(0f, 90f, 0f);
            t.vectorRot2 = new Vector3(0f, 45f, 0f);
            t.time = 1f;
            t.initTime = 0.5f;
            t.ease = Ease.Linear;
        }));
        var gate = tween.Transform;
        float Yaw() => gate.EulerAngles.Y;
        runner.StepSeconds(0.5f);
        Assert.Equal(0f, Yaw(), 1);
        // The first swing runs from 0.5 s to 1.5 s, and this check falls at 1.6 s. The second must
        // start after 6.6 s and be done by 8.2 s, which leaves room for the 0.5 s wait to come
        // again before it.
        runner.StepSeconds(1.1f);
        Assert.Equal(90f, Yaw(), 1);
        runner.StepSeconds(5f);
        Assert.Equal(90f, Yaw(), 1); // resting
        Assert.True(tween.Enabled);
        runner.StepSeconds(1.6f);
        Assert.Equal(45f, Yaw(), 1);
        Assert.False(tween.Enabled);
        runner.StepSeconds(3f);
        Assert.Equal(45f, Yaw(), 1); // it keeps its last rotation
        // Switching the component on again starts the sequence from its first wait, so after 1.6 s
        // the gate stands at the first target once more.
        tween.Enabled = true;
        runner.StepSeconds(1.6f);
        Assert.Equal(90f, Yaw(), 1);
    }

    /// <summary>
    /// Builds a label root 2 m up, with its text on a child object. The lifetime of 1 s is set
    /// before tune runs, so a test can override it. Passing withLabel as false leaves the script
    /// with no text to write to.
    /// </summary>
    static (SceneRunner, TextOnSpotScript) Label(Action<TextOnSpotScript> tune, bool withLabel = true)
    {
        TextOnSpotScript script = null!;
        var runner = new SceneRunner(w =>
        {
            var root = w.CreateObject("Label");
            root.Transform.Position = new Vector3(0f, 2f, 0f);
            if (withLabel) root.AddChild("Text").AddComponent<PlainTextLabel>(l => l.Text = "template");
            script = root.AddComponent<TextOnSpotScript>(t => { t.destroyAfter = 1f; tune(t); });
        });
        return (runner, script);
    }

    /// <summary>
    /// Points above zero win over the text, and zero or negative points fall back to it. Null and
    /// empty text both leave the child's "template" untouched, so that word appearing means the
    /// script wrote nothing.
    /// </summary>
    [Theory]
    [InlineData(250, "Hit", "+250")]
    [InlineData(1, null, "+1")]
    [InlineData(0, "Hit", "Hit")]
    [InlineData(-5, "Hit", "Hit")]
    [InlineData(0, null, "template")]
    [InlineData(0, "", "template")]
    public void A_floating_label_shows_plus_the_points_else_its_text_else_what_it_had(int points, string? text, string shown)
    {
        var (runner, script) = Label(t => { t.displayPoints = points; t.displayText = text; });
        using var _ = runner;
        runner.Step(2);
        Assert.Equal(shown, script.GetComponentInChildren<PlainTextLabel>()!.Text);
    }

    [Fact]
    public void A_floating_label_drifts_up_at_its_speed_and_goes_when_its_time_runs_out()
    {
        var (runner, script) = Label(t => { t.speed = 0.6f; t.destroyAfter = 0.5f; });
        using var _ = runner;
        runner.Step(10);
        // Ten frames are a third of a second, so at 0.6 m/s the label rises 0.2 m from its start
        // at 2 m.
        Assert.Equal(2f + 0.6f * 10 * runner.FrameSeconds, script.Transform.Position.Y, 4);
        runner.Step(5); // 15 frames = 0.5 s: not yet below 0
        Assert.False(script.IsDestroyed);
        runner.Step();
        Assert.True(script.SceneObject.IsDestroyed);

        // With a lifetime of 0 the first frame already takes the remaining time below zero, so the
        // label goes in that frame.
        var (quick, zero) = Label(t => t.destroyAfter = 0f);
        using var __ = quick;
        quick.Step();
        Assert.True(zero.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_floating_label_without_a_text_label_reports_it_once_and_still_goes_on_time()
    {
        var (runner, script) = Label(t => t.displayPoints = 100, withLabel: false);
        using var _ = runner;
        // 20 frames are 0.67 s, inside the 1 s lifetime, and 40 are past it. The error count must
        // stay at 1 although the script ran in many frames, and the missing text must not stop the
        // removal.
        runner.Step(20);
        Assert.Equal(1, runner.World.Log.ErrorCount);
        runner.Step(20);
        Assert.True(script.SceneObject.IsDestroyed);
        Assert.Equal(1, runner.World.Log.ErrorCount);
    }

    [Fact]
    public void The_floating_label_template_reads_plus_its_points()
    {
        // The text is empty and the points are 250, so the points branch has to supply what is
        // shown.
        using var runner = new SceneRunner(w => w.Spawn(MarkerTemplates.FloatingLabel("", 250), new Vector3(0f, 2f, 5f), Quaternion.Identity));
        runner.Step(2);
        Assert.Equal("+250", runner.World.Find("Floating Label")!.GetComponentInChildren<PlainTextLabel>()!.Text);
        runner.StepSeconds(1.6f);
        Assert.Null(runner.World.Find("Floating Label"));
    }
}
