/*
 * Tests PhysicsBow_v2 with its quiver and camera in a small world built by Bench, without the
 * game's scenes. Each frame of drawing adds to the bow's velocity up to a maximum, and the release
 * sends off an arrow at a hundredth of it. The velocity stays on the bow after a release, so a
 * release with no draw before it uses what was left. Presses and releases in the top third of the
 * screen are ignored, and an empty quiver stops the shooting. Bench's Press and Release step one
 * frame each, which the expected numbers count in.
 */
using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Tests.Bow;

public class PhysicsBowTests
{
    /// <summary>
    /// At 110 a frame the draw reaches 5500 after exactly 50 frames.
    /// </summary>
    const float PullRate = 110f, MaxVelocity = 5500f;
    /// <summary>
    /// Y grows upwards and the ignored band starts at 480, so Low is well below it and TopBand
    /// inside it.
    /// </summary>
    static readonly Vector2 Low = new(640f, 200f), TopBand = new(640f, 600f);

    // A physics bow in a bare world, 1280 × 720, its quiver as given, with a ballistic or a physics arrow.
    sealed class Bench : IDisposable
    {
        public readonly SceneRunner Runner;
        public PhysicsBow_v2 Bow = null!;
        public AmmoCnt Quiver = null!;
        public Camera Cam = null!;
        /// <summary>
        /// Stays null unless the bench is made with hub: true.
        /// </summary>
        public GameManager? Hub;
        public readonly AudioClip Empty = SoundBank.EmptyBowClick, Draw = ArcherySounds.Draw;

        public Bench(int arrows = 10, bool physicsArrow = false, bool hub = false)
        {
            // The callback fills the fields above, creating the quiver, camera and nocked arrow
            // before the bow that refers to them.
            Runner = new SceneRunner(world =>
            {
                if (hub)
                {
                    var manager = world.CreateObject(SceneNames.GameManager);
                    manager.Tag = Tags.GameManager;
                    Hub = manager.AddComponent<GameManager>();
                }
                Quiver = world.CreateObject("Quiver").AddComponent<AmmoCnt>(q => q.arrowQuiver = arrows);
                Cam = world.CreateObject("View").AddComponent<Camera>(c => c.FieldOfView = 62f);
                var avatar = world.CreateObject("Nocked");
                avatar.SetActive(false);
                var bow = world.CreateObject("Bow");
                bow.Transform.Position = new Vector3(0f, 1.5f, 0f);
                var audio = bow.AddComponent<AudioSource>();
                Bow = bow.AddComponent<PhysicsBow_v2>(b =>
                {
                    // The template decides what a shot creates: ArrowScript3 objects, found by
                    // Flights, or Arrow2 objects with a rigid body, found by PhysicsArrows.
                    b.projectile = physicsArrow ? PhysicsBowRig.BuildArrowTemplate() : PlayerRig.BuildArrowTemplate();
                    b.projavatar = avatar;
                    b.maxVelocity = MaxVelocity;
                    b.drawPullRate = PullRate;
                    b.EmptyClips = [Empty];
                    b.DrawClips = [Draw];
                    b.audioSource = audio;
                    b.cam = Cam;
                    b.quiver = Quiver;
                });
            });
            Runner.Input.SetScreen(1280, 720);
            Runner.Input.MoveTo(Low);
            Runner.Step(2);
        }

        public World World => Runner.World;
        public SilentAudioBackend Audio => (SilentAudioBackend)World.Audio.Backend;
        public ArrowScript3[] Flights => World.FindObjectsOfType<ArrowScript3>();
        public Arrow2[] PhysicsArrows => World.FindObjectsOfType<Arrow2>();

        /// <summary>
        /// The frame stepped here already builds velocity: after Press alone a draw stands at 110.
        /// </summary>
        public void Press(Vector2? at = null)
        {
            Runner.Input.Press(at ?? Low);
            Runner.Step();
        }

        /// <summary>
        /// Moves before lifting, within one frame, so the bow sees the release at the new place.
        /// With no position the pointer lifts where it is.
        /// </summary>
        public void Release(Vector2? at = null)
        {
            if (at is { } p) Runner.Input.MoveTo(p);
            Runner.Input.Lift();
            Runner.Step();
        }

        public void Dispose() => Runner.Dispose();
    }

    [Theory]
    [InlineData(1, 110f)]       // released the frame after the press: one frame of build-up
    [InlineData(10, 1100f)]
    [InlineData(49, 5390f)]
    [InlineData(50, 5500f)]
    [InlineData(200, 5500f)]    // capped at the maximum
    public void The_draw_builds_per_frame_and_the_arrow_leaves_at_a_hundredth_of_it(int framesHeld, float velocity)
    {
        using var bench = new Bench();
        bench.Press();
        // Press has run the first frame, so 10 frames held means 9 more here: 10 × 110 = 1100, and
        // the arrow leaves at 11.
        bench.Runner.Step(framesHeld - 1);
        Assert.Equal(velocity, bench.Bow.velocity, 0.01f);
        Assert.True(bench.Bow.projavatar!.ActiveSelf);
        bench.Release();
        var flight = Assert.Single(bench.Flights);
        Assert.Equal(velocity / 100f, flight.speed, 0.001f);
        Assert.False(bench.Bow.projavatar!.ActiveSelf);
        Assert.Equal(velocity, bench.Bow.velocity, 0.01f); // not reset by the release
        Assert.Contains(bench.Audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == bench.Draw);
    }

    [Fact]
    public void A_physics_arrow_leaves_at_the_draw_velocity_over_a_hundred_and_spends_one_from_the_quiver()
    {
        using var bench = new Bench(arrows: 5, physicsArrow: true, hub: true);
        bench.Press();
        // With the frame in Press this makes 30 frames, so the arrow should leave at 30 × 110 /
        // 100 = 33 along Z.
        bench.Runner.Step(29);
        bench.Release();
        var arrow = Assert.Single(bench.PhysicsArrows);
        var body = arrow.GetComponent<RigidBody>()!;
        Assert.Equal(30f * PullRate / 100f, body.Velocity.Z, 0.3f);
        Assert.Equal(4, bench.Quiver.arrowQuiver);
        Assert.Equal(1, bench.Hub!.shotsFired);
    }

    [Fact]
    public void A_press_and_release_with_no_frame_between_looses_an_arrow_that_only_drifts()
    {
        // The input's snapshot has no press and release in one frame; the bow's own calls do the same.
        using var bench = new Bench();
        // Velocity grows only as frames run, and none runs between these two calls, so the arrow
        // gets speed 0.
        bench.Bow.startDraw();
        bench.Bow.stopDraw();
        Assert.Equal(0f, Assert.Single(bench.Flights).speed);
    }

    [Fact]
    public void Presses_in_the_top_third_are_ignored_and_the_zoom_freezes_there()
    {
        using var bench = new Bench();
        Assert.Equal(720 - 240, bench.Bow.topLeft.Y);
        bench.Press(TopBand);
        bench.Runner.Step(10);
        Assert.False(bench.Bow.drawing);
        Assert.Equal(0f, bench.Bow.velocity);
        Assert.Equal(62f, bench.Cam.FieldOfView, 0.001f);
        // Let go below the band: a release without a draw still looses, at the velocity left (none).
        bench.Release(Low);
        Assert.Equal(0f, Assert.Single(bench.Flights).speed);

        // A real draw, then the pointer goes up into the band: the zoom and the build-up hold, a lift there is ignored.
        bench.Press();
        // Six frames of draw with the one in Press, which gives the 660 that the checks below
        // expect to stay unchanged.
        bench.Runner.Step(5);
        float zoomed = bench.Cam.FieldOfView;
        Assert.True(zoomed < 60f);
        bench.Runner.Input.MoveTo(TopBand);
        bench.Runner.Step(10);
        // Lifted inside the band, so no arrow leaves and the count stays at the one from before.
        bench.Release();
        Assert.Equal(zoomed, bench.Cam.FieldOfView);
        Assert.Equal(6f * PullRate, bench.Bow.velocity, 0.01f);
        Assert.Single(bench.Flights);
        // Pressed in the band, released below it: the leftover velocity goes with the arrow.
        bench.Press(TopBand);
        bench.Release(Low);
        Assert.Equal(2, bench.Flights.Length);
        // The leftover 660 gives a speed of 6.6. It is searched for because the first arrow, at
        // speed 0, is also in the list and the order is not relied on.
        Assert.Contains(bench.Flights, f => MathF.Abs(f.speed - 6f * PullRate / 100f) < 1e-3f);
    }

    [Fact]
    public void With_the_quiver_dry_a_press_clicks_the_release_looses_nothing_and_no_arrow_is_nocked()
    {
        using var bench = new Bench(arrows: 1);
        bench.Press();
        bench.Release();
        Assert.Single(bench.Flights);
        Assert.Equal(0, bench.Quiver.arrowQuiver);
        // Gives the quiver a frame to notice that it is empty before the flag is read.
        bench.Runner.Step();
        Assert.False(AmmoCnt.canFire);
        bench.Press();
        Assert.False(bench.Bow.projavatar!.ActiveSelf);
        Assert.Contains(bench.Audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == bench.Empty);
        bench.Runner.Step(5);
        bench.Release();
        Assert.Single(bench.Flights);
        // Putting arrows back does not bring the bow back for this run.
        bench.Quiver.arrowQuiver = 10;
        bench.Press();
        bench.Release();
        Assert.Single(bench.Flights);
    }

    [Fact]
    public void Steady_play_with_the_reload_scheduled_every_frame_allocates_nothing()
    {
        using var bench = new Bench(arrows: 1000);
        bench.Runner.Step(200); // past the first reloads coming due
        Allocations.Settle();
        // Counts only this thread's allocations, so other threads cannot disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bench.Runner.Step(120);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, idle);
        // A reload is pending, so the zero above was measured with the scheduling at work and not
        // with an idle bow.
        Assert.True(bench.Bow.IsInvoking(nameof(PhysicsBow_v2.Reload)));
        Assert.Equal(0, bench.Bow.shots);
    }
}
