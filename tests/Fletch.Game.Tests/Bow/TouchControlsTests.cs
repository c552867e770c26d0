/*
 * Tests touch gestures on the map camera and on two ways of looking around. Map holds an
 * orthographic camera over the ground; Looker builds an eye under a body for whichever look
 * component is asked for. Gestures are either queued, which returns the number of frames to play,
 * or placed finger by finger with a step after each change. Expected values come from pixels:
 * metres per pixel for the map, degrees per pixel for the looks. The screen is fixed at 1280 × 720
 * in both rigs, since the map's scale depends on its height.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Game.Bow;

namespace Fletch.Game.Tests.Bow;

public class TouchControlsTests
{
    static readonly Vector2 Centre = new(640f, 360f);

    // An orthographic map camera 50 m up looking straight down, half height 10 m, on a 1280 × 720 screen.
    sealed class Map : IDisposable
    {
        public readonly SceneRunner Runner;
        public Camera Cam = null!;
        /// <summary>
        /// Away from the origin on all axes, so a camera that jumped to zero would be noticed.
        /// </summary>
        public Vector3 Start = new(3f, 50f, -2f);
        /// <summary>
        /// A quarter turn about x sends the view direction to -y and the camera's up to +z. Screen
        /// right is therefore world +x and screen up is world +z, which the expected positions
        /// below rely on.
        /// </summary>
        public readonly Quaternion Down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        public Map()
        {
            Runner = new SceneRunner(world =>
            {
                var obj = world.CreateObject("MapCamera");
                obj.Transform.Position = Start;
                obj.Transform.Rotation = Down;
                Cam = obj.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 10f; });
                obj.AddComponent<TouchCamera>();
            });
            // Set before the first frame, so that no update sees another screen size.
            Runner.Input.SetScreen(1280, 720);
            Runner.Step();
        }

        public Transform At => Cam.Transform;

        public void Play(int frames) => Runner.Step(frames);

        public void Dispose() => Runner.Dispose();
    }

    // World metres per screen pixel: 2S / H.
    static float PerPixel(float size) => 2f * size / 720f;

    [Fact]
    public void Spreading_two_fingers_to_twice_their_distance_halves_the_size_about_their_midpoint()
    {
        using var map = new Map();
        int frames = map.Runner.Input.QueueTwoFingers(new FingerPair(Centre, 100f, 0f), new FingerPair(Centre, 200f, 0f), 5);
        map.Play(1);
        Assert.Equal(10f, map.Cam.OrthographicSize); // the landing frame seeds, nothing moves
        map.Play(frames - 1);
        // The size scales with old distance over new: 10 × 100 / 200 = 5.
        Assert.Equal(5f, map.Cam.OrthographicSize, 1e-4f);
        // The midpoint is the screen centre, so zooming about it asks for no movement.
        Assert.True(Vector3.Distance(map.Start, map.At.Position) < 1e-4f);
    }

    [Fact]
    public void A_pinch_off_centre_keeps_the_point_under_the_fingers_where_it_was()
    {
        using var map = new Map();
        var at = new Vector2(900f, 500f);
        // The ground point under the midpoint before: offset from the view centre by (260, 140) px.
        var before = map.Start + new Vector3(260f, 0f, 140f) * PerPixel(10f);
        int frames = map.Runner.Input.QueueTwoFingers(new FingerPair(at, 300f, 10f), new FingerPair(at, 150f, 10f), 6);
        map.Play(frames);
        Assert.Equal(20f, map.Cam.OrthographicSize, 1e-3f);
        // At size 20 a pixel covers twice the ground, so the same offset grows from (7.22, 3.89) m
        // to (14.44, 7.78) m. The ground point stays put only if the camera moves back by the
        // difference.
        var after = map.At.Position + new Vector3(260f, 0f, 140f) * PerPixel(20f);
        Assert.True(Vector2.Distance(new(before.X, before.Z), new(after.X, after.Z)) < 1e-3f, $"{before} vs {after}");
    }

    [Fact]
    public void Twisting_rolls_the_camera_back_by_the_twist_so_the_scene_turns_with_the_fingers()
    {
        using var map = new Map();
        int frames = map.Runner.Input.QueueTwoFingers(new FingerPair(Centre, 240f, 0f), new FingerPair(Centre, 240f, 30f), 6);
        map.Play(frames);
        // Multiplied on the right, the roll is about the camera's own view axis and not the
        // world's z.
        var expected = map.Down * MathX.AngleAxis(-30f, Vector3.UnitZ);
        Assert.True(MathX.Angle(expected, map.At.Rotation) < 0.05f, $"rolled to {MathX.Angle(map.Down, map.At.Rotation)}°");
        // The fingers stay 240 pixels apart, so a pure twist has ratio 1 and must not zoom.
        Assert.Equal(10f, map.Cam.OrthographicSize, 1e-3f);
    }

    [Fact]
    public void Two_fingers_moving_together_pan_and_two_still_fingers_leave_the_camera_where_it_is()
    {
        using var map = new Map();
        int frames = map.Runner.Input.QueueTwoFingers(new FingerPair(Centre, 200f, 45f), new FingerPair(Centre + new Vector2(100f, 0f), 200f, 45f), 4, holdFrames: 5);
        // Stops after the last moving frame; the six left are the five held ones and the one that
        // lifts the fingers.
        map.Play(frames - 6);
        var moved = map.At.Position;
        // 100 pixels at 20 / 720 m each are 2.78 m. The camera goes the opposite way, so that the
        // ground follows the fingers.
        Assert.Equal(map.Start.X - 100f * PerPixel(10f), moved.X, 1e-3f);
        Assert.Equal(map.Start.Z, moved.Z, 1e-3f);
        map.Play(5); // still fingers: the two moves cancel, the angle is 0 and the ratio 1
        Assert.True(Vector3.Distance(moved, map.At.Position) < 1e-5f);
        Assert.Equal(10f, map.Cam.OrthographicSize, 1e-4f);
    }

    [Fact]
    public void Adding_or_lifting_a_finger_moves_nothing_that_frame_and_a_third_finger_is_ignored()
    {
        using var map = new Map();
        var input = map.Runner.Input;
        input.Press(Centre);
        map.Play(1);
        // 72 pixels are exactly 2 m at size 10, taking the camera's x from 3 to 1.
        input.MoveTo(Centre + new Vector2(72f, 0f));
        map.Play(1);
        float panned = map.At.Position.X;
        Assert.Equal(map.Start.X - 72f * PerPixel(10f), panned, 1e-3f); // one finger: the ground follows it

        input.TouchDown(1, new Vector2(300f, 200f));
        map.Play(1);
        // Compared exactly: the frame in which the finger count changes only takes new starting
        // points. Otherwise the jump from one finger to the midpoint of two would show as a pan.
        Assert.Equal(panned, map.At.Position.X);
        input.TouchDown(2, new Vector2(100f, 100f));
        map.Play(1);
        // The third finger travels far, so any share it had in the midpoint, distance or angle
        // would move or zoom the camera.
        input.TouchDown(2, new Vector2(500f, 650f));
        map.Play(1);
        Assert.True(Vector3.Distance(new Vector3(panned, map.Start.Y, map.Start.Z), map.At.Position) < 1e-4f);
        Assert.Equal(10f, map.Cam.OrthographicSize, 1e-4f);

        input.TouchUp(2);
        input.TouchUp(1);
        map.Play(2); // the lifting frame still lists the ended touches; the next re-seeds from the one left
        Assert.True(Vector3.Distance(new Vector3(panned, map.Start.Y, map.Start.Z), map.At.Position) < 1e-4f);
        // Back by the same 72 pixels, so x returns from 1 to 3.
        input.MoveTo(Centre);
        map.Play(1);
        Assert.Equal(panned + 72f * PerPixel(10f), map.At.Position.X, 1e-3f); // panning goes on with the remaining finger
    }

    [Fact]
    public void Two_fingers_on_one_point_pan_but_neither_zoom_nor_roll_and_no_number_goes_bad()
    {
        using var map = new Map();
        // At distance 0 the zoom ratio would be 0 / 0 and the line between the fingers has no
        // direction; only the midpoint still means something.
        int frames = map.Runner.Input.QueueTwoFingers(new FingerPair(Centre, 0f, 0f), new FingerPair(Centre + new Vector2(36f, 0f), 0f, 0f), 3);
        map.Play(frames);
        Assert.Equal(10f, map.Cam.OrthographicSize);
        // 36 pixels make 1 m, so the pan goes on as usual.
        Assert.Equal(map.Start.X - 36f * PerPixel(10f), map.At.Position.X, 1e-3f);
        Assert.True(MathX.Angle(map.Down, map.At.Rotation) < 1e-3f);
    }

    /// <summary>
    /// Puts a T on the eye and lets setUp adjust it, with the body at hand, before the first frame.
    /// The returned transform is the eye's, its parent is the body, and the caller disposes the
    /// runner.
    /// </summary>
    static (SceneRunner Runner, Transform Turned) Looker<T>(Action<T, SceneObject>? setUp = null) where T : Behaviour, new()
    {
        Transform turned = null!;
        var runner = new SceneRunner(world =>
        {
            var body = world.CreateObject("Body");
            var eye = body.AddChild("Eye");
            turned = eye.Transform;
            var look = eye.AddComponent<T>();
            setUp?.Invoke(look, body);
        });
        runner.Input.SetScreen(1280, 720);
        runner.Step();
        return (runner, turned);
    }

    [Fact]
    public void Dragging_right_and_up_turns_the_view_left_and_up_by_pixels_times_gain_times_frame_time()
    {
        var (runner, eye) = Looker<TouchLook>();
        using var _ = runner;
        int frames = runner.Input.QueueDrag(Centre, Centre + new Vector2(120f, 60f), 4);
        runner.Step(frames);
        var euler = eye.LocalEulerAngles;
        // 120 px × 5 / 30 = 20° to the left, read as 340, and 60 px likewise give 10° up, read as
        // 350. All frames last equally long, so the sum does not depend on how many the drag is
        // split into.
        Assert.Equal(360f - 120f * 5f / 30f, euler.Y, 0.01f);
        Assert.Equal(360f - 60f * 5f / 30f, euler.X, 0.01f);

        // A still first finger turns nothing, whatever the second one does.
        var held = eye.LocalRotation;
        runner.Input.Press(Centre);
        runner.Input.TouchDown(1, new Vector2(200f, 200f));
        runner.Step(2);
        runner.Input.TouchDown(1, new Vector2(400f, 300f));
        runner.Step(2);
        Assert.Equal(held, eye.LocalRotation);
    }

    [Fact]
    public void Inverted_axes_turn_the_other_way()
    {
        var (runner, eye) = Looker<TouchLook>((l, _) => { l.invertX = true; l.invertY = true; });
        using var _ = runner;
        runner.Step(runner.Input.QueueDrag(Centre, Centre + new Vector2(120f, 60f), 4));
        // The same 20° and 10° as without inversion, now positive and so read without the wrap at
        // 360.
        Assert.Equal(120f * 5f / 30f, eye.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(60f * 5f / 30f, eye.LocalEulerAngles.X, 0.01f);
    }

    [Fact]
    public void Looking_around_with_no_smoothing_never_turns()
    {
        // Only the character is set; smoothing keeps its default.
        var (runner, eye) = Looker<LookAround>((l, body) => l.character = body);
        using var _ = runner;
        runner.Step(runner.Input.QueueDrag(Centre, Centre + new Vector2(300f, 200f), 10));
        // Motion is multiplied by the smoothing, so at 0 nothing is left to turn by. Both
        // transforms are checked because pitch goes to the eye and yaw to the body.
        Assert.Equal(Quaternion.Identity, eye.LocalRotation);
        Assert.Equal(Quaternion.Identity, eye.Parent!.LocalRotation);
    }

    [Fact]
    public void Looking_around_scales_by_sensitivity_times_smoothing_and_eases_by_frame_time_over_smoothing()
    {
        LookAround look = null!;
        var (runner, eye) = Looker<LookAround>((l, body) =>
        {
            look = l;
            l.character = body;
            l.smoothing = 2f;
            l.sensativity = 5f;
        });
        using var _ = runner;
        runner.Input.Press(Centre);
        // The landing frame, which gives the move below its starting point.
        runner.Step();
        runner.Input.MoveTo(Centre + new Vector2(30f, 12f));
        runner.Step();
        // "Mouse X" = 30 px × 0.1 = 3, scaled by 5 × 2 = 30; a frame of 1/30 s moves 1/60 of the way.
        Assert.Equal(0.5f, look.smoothV.X, 1e-4f);
        // 12 px × 0.1 × 10 = 12, and a sixtieth of that is 0.2.
        Assert.Equal(0.2f, look.smoothV.Y, 1e-4f);
        // The look angle is the running sum of the smoothed values, so after a single move the two
        // are equal.
        Assert.Equal(look.smoothV, look.mouseLook);
        // Moving up gives a positive y but a negative turn about x, which raises the view.
        Assert.True(MathX.Angle(MathX.AngleAxis(-0.2f, Vector3.UnitX), eye.LocalRotation) < 1e-3f);
        Assert.True(MathX.Angle(MathX.AngleAxis(0.5f, Vector3.UnitY), eye.Parent!.LocalRotation) < 1e-3f);

        // A still finger adds nothing; the next move starts from the smoothed value.
        runner.Step(3);
        // If a still finger were smoothed towards zero or added again, the sum would drift during
        // these three frames.
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.2f), look.mouseLook) < 1e-5f);
        runner.Input.MoveTo(Centre + new Vector2(60f, 24f));
        runner.Step();
        // Another 30 pixels give the target 30 again: 0.5 + 29.5 / 60 = 0.992.
        Assert.Equal(0.5f + (30f - 0.5f) / 60f, look.smoothV.X, 1e-4f);
        // The earlier sum of 0.5 plus the new smoothed value of 0.992 makes 1.492.
        Assert.Equal(0.5f + 0.5f + (30f - 0.5f) / 60f, look.mouseLook.X, 1e-4f);
    }
}
