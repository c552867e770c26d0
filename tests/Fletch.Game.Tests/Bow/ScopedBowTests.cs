/*
 * Drives the scoped bow through whole shots: each test presses with CallFire, steps frames while
 * the "Pull" clip runs, releases with EndFire and steps once more before counting shots and
 * arrows. ScopedRig builds a small scene around the bow and exposes its camera, clip state, arrow
 * model and hub. Time advances only through Step and StepSeconds, at 30 frames a second, so clip
 * positions and delays follow from frame counts. Tests set clip time, reload flag or timer by hand
 * where stepping could not hit the wanted value exactly.
 */
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Tests.Bow;

public class ScopedBowTests
{
    // The scoped bow with its "Pull" (0.8 s, held at its end) and "Fire" clips, a view camera,
    // an arrow model and a hub; arrows come from the pool.
    sealed class ScopedRig : IDisposable
    {
        public SceneRunner Runner { get; }
        public BowScript2 Bow { get; private set; } = null!;
        public GameManager Hub { get; private set; } = null!;
        public Camera Cam { get; private set; } = null!;
        public MeshRenderer ArrowModel { get; private set; } = null!;
        /// <summary>
        /// The live playback state, not a copy: one test writes NormalizedTime through it to place
        /// the draw exactly.
        /// </summary>
        public ClipState Pull => Bow.animation_!["Pull"]!;
        public SilentAudioBackend Audio => (SilentAudioBackend)Runner.World.Audio.Backend;
        public int Arrows => Runner.World.FindAllWithTag("arrow").Length;

        public ScopedRig()
        {
            Runner = new SceneRunner(world =>
            {
                // The bow is given no reference to this hub below, yet the shots it looses are
                // counted here.
                var hub = world.CreateObject("GameManager");
                hub.Tag = "GameManager";
                Hub = hub.AddComponent<GameManager>();
                Cam = world.CreateObject("View").AddComponent<Camera>();
                // Built with new instead of world.CreateObject, so the template does not show up
                // in Arrows although it carries the same tag; the count stays 0 until a shot.
                var template = new SceneObject("Arrow") { Tag = "arrow" };
                template.AddComponent<ArrowScript2>();
                var bow = world.CreateObject("ScopedBow");
                bow.AddChild("Nock");
                var arrow = bow.AddChild("ArrowModel");
                ArrowModel = arrow.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Cube(0.1f));
                bow.AddComponent<AudioSource>();
                var (pull, fire) = ArcheryAnimations.ScopedBowClips("Nock");
                var player = bow.AddComponent<ClipPlayer>(p =>
                {
                    // No clip may run by itself, or the pull would already be under way before
                    // CallFire.
                    p.PlayAutomatically = false;
                    p.AddClip(pull);
                    p.AddClip(fire);
                });
                Bow = bow.AddComponent<BowScript2>(b =>
                {
                    b.arrowTemplate = template;
                    b.launchPosition = bow;
                    b.soundFire = ArcherySounds.Release;
                    b.arrowGO = arrow;
                    b.cam = Cam;
                    b.animation_ = player;
                });
            });
            // One frame runs before any test acts, so the components are past their first update.
            Runner.Step();
        }

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void A_release_past_nine_tenths_of_the_pull_looses_one_arrow_and_zooms_back_out()
    {
        using var rig = new ScopedRig();
        rig.Bow.CallFire();
        rig.Runner.Step(26); // 0.87 s: the pull is at its end
        // The range proves that the view has narrowed from the 60 that targetFOV returns to after
        // the shot.
        Assert.InRange(rig.Cam.FieldOfView, 30f, 45f);
        rig.Bow.EndFire();
        // The shot is checked one frame after EndFire, once the bow has had an update to act on
        // the release.
        rig.Runner.Step();
        Assert.Equal(1, rig.Hub.shotsFired);
        Assert.Equal(1, rig.Arrows);
        Assert.Equal(60f, rig.Bow.targetFOV);
        Assert.True(rig.Bow.animation_!.IsPlaying("Fire"));
    }

    [Fact]
    public void A_release_at_exactly_nine_tenths_looses_nothing()
    {
        using var rig = new ScopedRig();
        rig.Bow.CallFire();
        // Written directly because whole frames cannot land on 0.9: one frame is 1/30 s of a 0.8 s
        // clip, about 0.042. No step comes between this and EndFire, so the release sees this
        // value, and the threshold itself does not count as drawn.
        rig.Pull.NormalizedTime = 0.9f;
        rig.Bow.EndFire();
        rig.Runner.Step();
        Assert.Equal(0, rig.Hub.shotsFired);
        Assert.Equal(0, rig.Arrows);
    }

    [Fact]
    public void An_early_release_undraws_once_and_the_next_press_draws_forward_again()
    {
        using var rig = new ScopedRig();
        rig.Bow.CallFire();
        // 15 frames are 0.5 s of the 0.8 s pull, roughly 0.6 and well under the 0.9 needed to
        // shoot.
        rig.Runner.Step(15); // about half drawn
        rig.Bow.EndFire();
        rig.Runner.Step();
        Assert.Equal(-1f, rig.Pull.Speed);
        float start = rig.Pull.NormalizedTime;
        rig.Runner.Step(10);
        // Ten frames backwards cover 0.33 s / 0.8 s, about 0.42, so a drop of 0.3 leaves room for
        // a frame or two of lag.
        Assert.True(rig.Pull.NormalizedTime < start - 0.3f); // going back, not replayed from its end each frame
        // With the ten before, this makes 1 s of rewinding, longer than the whole clip, so the
        // time must stop at 0 and not go below.
        rig.Runner.Step(20);
        Assert.Equal(0f, rig.Pull.NormalizedTime);

        rig.Bow.CallFire();
        // The press itself has to restore the forward speed; left at -1, the clip would stay at 0
        // and no later release could shoot.
        Assert.Equal(1f, rig.Pull.Speed);
        rig.Runner.Step(26);
        Assert.True(rig.Pull.NormalizedTime > 0.9f);
        rig.Bow.EndFire();
        rig.Runner.Step();
        Assert.Equal(1, rig.Hub.shotsFired);
    }

    [Fact]
    public void The_fire_sound_comes_twenty_seconds_after_the_arrow_with_the_model_hidden_for_a_moment()
    {
        using var rig = new ScopedRig();
        rig.Bow.CallFire();
        rig.Runner.Step(26);
        rig.Bow.EndFire();
        rig.Runner.Step();
        // Drops whatever was logged during the draw and the release, so that a Play event found
        // below can only come from the wait.
        rig.Audio.ClearEvents();
        rig.Runner.StepSeconds(19.9f);
        Assert.DoesNotContain(rig.Audio.Events, e => e.Kind == AudioEventKind.Play);
        Assert.True(rig.ArrowModel.Enabled);
        // Crosses the 20 s mark, from 19.9 s to 20.1 s; the sound and the hiding of the model both
        // fall inside this short window.
        rig.Runner.StepSeconds(0.2f);
        Assert.Contains(rig.Audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == ArcherySounds.Release);
        Assert.False(rig.ArrowModel.Enabled);
        // Now about 21.3 s after the shot, by which time the model has to be visible again.
        rig.Runner.StepSeconds(1.2f);
        Assert.True(rig.ArrowModel.Enabled);
    }

    [Fact]
    public void The_timer_runs_only_after_the_bow_is_raised_and_a_press_resets_it()
    {
        using var rig = new ScopedRig();
        rig.Runner.Step(10);
        Assert.Equal(0f, rig.Bow.fireTimer);
        // MoveBowToShoot is a coroutine, so it has to be started on the bow and then stepped;
        // calling it alone would run nothing.
        rig.Bow.StartRoutine(rig.Bow.MoveBowToShoot(0, 0));
        rig.Runner.Step(30);
        // 30 frames are 1 s; the tolerance of 0.1 s allows for the frames in which the raise
        // starts.
        Assert.InRange(rig.Bow.fireTimer, 0.9f, 1.1f);
        Assert.True(rig.Bow.isAiming);
        rig.Bow.CallFire();
        // No step since the press: the reset happens inside CallFire itself.
        Assert.Equal(0f, rig.Bow.fireTimer);
    }

    [Fact]
    public void While_reloading_a_press_only_marks_the_button_and_a_release_can_still_shoot()
    {
        using var rig = new ScopedRig();
        rig.Bow.CallFire();
        rig.Runner.Step(26);
        rig.Bow.isReloading = true;
        // A non-zero mark: an ordinary press would set it to 0, so finding 3 afterwards shows that
        // this press skipped the reset.
        rig.Bow.fireTimer = 3f;
        rig.Bow.CallFire();
        Assert.False(rig.Bow.btnReleasead);
        Assert.Equal(3f, rig.Bow.fireTimer);
        // The pull still stands at its end from the first press, which is why this release passes
        // the nine-tenths test.
        rig.Bow.EndFire();
        rig.Runner.Step();
        Assert.Equal(1, rig.Hub.shotsFired);
    }
}
