/*
 * Checks the smoothed look by scripting one finger and reading its running values after each
 * frame. LookRig puts the look on a head under a body and hands it the body, a bow and the hub.
 * Motion is eased into _smoothMouse, which adds up in _mouseAbsolute, from which the view is
 * turned. Touches also reach the bow as presses and releases until the hub raises its game-over
 * event.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Game.Bow;
using Fletch.Game.Level;

namespace Fletch.Game.Tests.Bow;

public class SmoothLookTests
{
    // A head with the smoothed look under a body, driving a bare scoped bow (its button flag shows the calls).
    sealed class LookRig : IDisposable
    {
        public SceneRunner Runner { get; }
        public SimpleSmoothMouseLook Look { get; private set; } = null!;
        public GameManager Hub { get; private set; } = null!;
        public Transform Body { get; private set; } = null!;

        public LookRig()
        {
            Runner = new SceneRunner(world =>
            {
                var hub = world.CreateObject("GameManager");
                hub.Tag = "GameManager";
                Hub = hub.AddComponent<GameManager>();
                var body = world.CreateObject("Body");
                Body = body.Transform;
                // The head is a child of the body, so its world rotation includes the body's turn;
                // the game-over test therefore checks both.
                var head = world.CreateObject("Head", body.Transform);
                var bow = head.AddComponent<BowScript2>();
                Look = head.AddComponent<SimpleSmoothMouseLook>(l =>
                {
                    l.characterBody = body;
                    l.bowScript2 = bow;
                    l.gameManager = Hub;
                });
            });
            Runner.Step();
        }

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void Each_moved_frame_goes_a_third_of_the_way_to_fifteen_times_the_motion()
    {
        using var rig = new LookRig();
        var input = rig.Runner.Input;
        input.Press(new Vector2(600f, 300f));
        // The press needs a frame of its own, so that the next move is measured from the touch
        // point.
        rig.Runner.Step();
        input.MoveTo(new Vector2(610f, 300f)); // "Mouse X" 1.0 this frame
        rig.Runner.Step();
        Assert.Equal(5f, rig.Look._smoothMouse.X, 4);   // 15 / 3
        Assert.Equal(5f, rig.Look._mouseAbsolute.X, 4);
        input.MoveTo(new Vector2(620f, 300f));
        rig.Runner.Step();
        // The target is 15 again and a third of the remaining gap is added: 5 + (15 - 5) / 3 =
        // 8.33.
        Assert.Equal(5f + 10f / 3f, rig.Look._smoothMouse.X, 4);
    }

    [Fact]
    public void The_yaw_is_unbounded_and_the_pitch_is_pulled_back_within_ninety_degrees_a_frame_late()
    {
        using var rig = new LookRig();
        var input = rig.Runner.Input;
        var at = new Vector2(600f, 100f);
        input.Press(at);
        rig.Runner.Step();
        for (int i = 0; i < 30; i++)
        {
            // 40 and 20 pixels are axis values of 4 and 2, so the smoothed motion nears 60 and 30
            // a frame. Over 30 frames the yaw sums to about 1680, while an unlimited pitch would
            // reach about 840.
            at += new Vector2(40f, 20f);
            input.MoveTo(at);
            rig.Runner.Step();
        }
        Assert.True(rig.Look._mouseAbsolute.X > 360f);
        // Exactly 90, since the stored angle itself is cut back, not just the rotation made from
        // it.
        Assert.Equal(90f, rig.Look._mouseAbsolute.Y);
    }

    [Fact]
    public void At_game_over_the_view_snaps_home_and_touches_no_longer_reach_the_bow()
    {
        using var rig = new LookRig();
        var bow = rig.Look.bowScript2!;
        var input = rig.Runner.Input;
        input.Press(new Vector2(600f, 300f));
        rig.Runner.Step();
        Assert.False(bow.btnReleasead); // began: the draw was asked for
        // 100 pixels sideways turn the body away from identity; without this the snap below would
        // prove nothing.
        input.MoveTo(new Vector2(700f, 300f));
        rig.Runner.Step();
        Assert.NotEqual(Quaternion.Identity, rig.Body.Rotation);

        rig.Hub.GameOverEvent += () => { };
        rig.Hub.CallGameOverEvent();
        // Read with no step in between, so the snap has to happen within the event call and not in
        // a later update.
        Assert.Equal(Quaternion.Identity, rig.Body.Rotation);
        Assert.Equal(Quaternion.Identity, rig.Look.Transform.Rotation);
        Assert.NotEqual(Vector2.Zero, rig.Look._mouseAbsolute); // the angles stay
        input.Lift();
        rig.Runner.Step();
        Assert.False(bow.btnReleasead); // ended after the end: no release reached the bow
    }
}
