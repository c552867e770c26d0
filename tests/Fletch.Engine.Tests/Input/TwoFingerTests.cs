/*
 * Checks two-finger gestures, both scripted and made on a desktop from mouse, Shift key and wheel.
 * The scripted tests queue a pair of fingers and follow the touch list frame by frame. The desktop
 * tests replace the world's input source with a small mouse, whose poll fills the frame and lets
 * DesktopFingers turn it into touches. Expected results are often written as short text rows, one
 * per frame.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Input;

public class TwoFingerTests
{
    /// <summary>
    /// Copies the current touches in list order; the array does not follow later frames.
    /// </summary>
    static Touch[] Touches(InputState input) => Enumerable.Range(0, input.TouchCount).Select(input.GetTouch).ToArray();

    /// <summary>
    /// Equals the product of both lengths and the sine of the angle from a to b, positive when b
    /// lies counter-clockwise of a.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void A_scripted_pinch_and_twist_reaches_the_touch_list_frame_by_frame()
    {
        using var runner = new SceneRunner(_ => { });
        var input = runner.World.Input;
        var from = new FingerPair(new Vector2(640, 360), 100f, 0f);
        var to = new FingerPair(new Vector2(640, 360), 200f, 90f);
        // One frame for landing, ten moves, two holds and one for lifting make 14.
        int frames = runner.Input.QueueTwoFingers(from, to, moveFrames: 10, holdFrames: 2);
        Assert.Equal(14, frames);

        // Read the touch list as a two-finger camera does: the zoom ratio and the roll from the
        // change of the vector from the second finger to the first.
        float size = 5f, roll = 0f;
        Vector2 last = default;
        Vector2[] previous = [];
        var phases = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            runner.Step();
            var touches = Touches(input);
            Assert.Equal(2, touches.Length);
            Assert.Equal([0, 1], touches.Select(t => t.FingerId));
            Assert.Equal(touches[0].Phase, touches[1].Phase);
            phases.Add(touches[0].Phase.ToString());
            var d = touches[0].Position - touches[1].Position;
            // On the first frame there is no earlier vector; its zero length would spoil the
            // divisions below.
            if (touches[0].Phase != TouchPhase.Began)
            {
                // Each finger's movement is its own step from the last frame.
                for (int f = 0; f < 2; f++)
                    Assert.True(Vector2.Distance(touches[f].Position - previous[f], touches[f].DeltaPosition) < 1e-3f, $"finger {f} moved {touches[f].DeltaPosition}");
                // The ratios multiply up over the frames to start spread over end spread, 100 /
                // 200, however the steps are spaced. So 5 becomes 2.5.
                size *= last.Length() / d.Length();
                // The arcsine only tells angles up to a quarter turn apart, so the roll is summed
                // from small steps, nine degrees on average. The clamp keeps rounding from pushing
                // the sine past 1, where the result would be NaN.
                roll += MathF.Asin(Math.Clamp(Cross(last, d) / last.Length() / d.Length(), -1f, 1f)) * (180f / MathF.PI);
            }
            last = d;
            previous = [touches[0].Position, touches[1].Position];
        }
        Assert.Equal(["Began", .. Enumerable.Repeat("Moved", 10), "Stationary", "Stationary", "Ended"], phases);
        // Read before the next step, while the ended touches are still listed with their last
        // positions.
        var end = Touches(input);
        Assert.True(Vector2.Distance(to.First, end[0].Position) < 1e-3f, $"finger 0 ended at {end[0].Position}");
        Assert.True(Vector2.Distance(to.Second, end[1].Position) < 1e-3f, $"finger 1 ended at {end[1].Position}");
        // Twice the spread halves the size; a quarter turn counter-clockwise rolls 90 degrees.
        Assert.Equal(2.5f, size, 3);
        Assert.Equal(90f, roll, 1);

        runner.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_scripted_two_finger_pan_moves_both_fingers_by_the_same_step()
    {
        using var runner = new SceneRunner(_ => { });
        var input = runner.World.Input;
        // Spread and angle are equal at both ends, so only the centre moves: (120, -60) over four
        // frames is (30, -15) for each finger.
        runner.Input.QueueTwoFingers(new FingerPair(new Vector2(400, 300), 150f, 30f), new FingerPair(new Vector2(520, 240), 150f, 30f), moveFrames: 4);
        // The first step lands the fingers, the second is the first move.
        runner.Step(2);
        var touches = Touches(input);
        Assert.All(touches, t =>
        {
            Assert.Equal(TouchPhase.Moved, t.Phase);
            Assert.True(Vector2.Distance(new Vector2(30, -15), t.DeltaPosition) < 1e-3f, $"finger {t.FingerId} moved {t.DeltaPosition}");
        });
    }

    // The mouse and keyboard as a window reports them, with the desktop's second finger on top.
    sealed class Mouse : IInputSource
    {
        public readonly DesktopFingers Fingers = new();
        public bool Left, Shift;
        public Vector2 At;
        /// <summary>
        /// Wheel movement waiting for the next poll, which uses it up.
        /// </summary>
        public float Notches;

        public void Poll(InputFrame frame, double realTime)
        {
            frame.SetButton(0, Left);
            frame.SetKey(Key.LeftShift, Shift);
            frame.Pointer = At;
            frame.Scroll = Notches;
            // Cleared once handed over, otherwise a single notch would count again on every frame.
            Notches = 0f;
            frame.PointerDelta = null;
            // Comes last because it works on the button, key, pointer and wheel values set above.
            Fingers.Apply(frame, realTime);
        }
    }

    /// <summary>
    /// Positions are rounded to whole units, and a frame without touches gives an empty string.
    /// </summary>
    static string Describe(InputState input) => string.Join(" ", Touches(input).Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X:0},{t.Position.Y:0}"));

    [Fact]
    public void Shift_pins_the_first_finger_and_the_button_then_makes_the_second()
    {
        using var runner = new SceneRunner(_ => { });
        var mouse = new Mouse();
        runner.World.Input.Source = mouse;
        var input = runner.World.Input;
        var seen = new List<string>();
        // Plays one frame: applies the change, steps, and records one row for the comparison at
        // the end.
        void Frame(Action change)
        {
            change();
            runner.Step();
            seen.Add(Describe(input));
        }

        Frame(() => { mouse.Left = true; mouse.At = new Vector2(100, 100); });
        Frame(() => mouse.At = new Vector2(110, 100));
        // Shift goes down while the button holds finger 0 at (110, 100), and that pins it there.
        Frame(() => mouse.Shift = true);
        Assert.True(mouse.Fingers.IsPinned);
        // The button is up and the pointer is elsewhere, yet finger 0 stays. The next press can
        // therefore land as finger 1 at (300, 100).
        Frame(() => { mouse.Left = false; mouse.At = new Vector2(300, 100); });
        Frame(() => mouse.Left = true);
        Frame(() => mouse.At = new Vector2(300, 290));
        // Letting go of Shift ends only the pinned finger; finger 1 lives on until the button
        // comes up.
        Frame(() => mouse.Shift = false);
        Frame(() => { });
        Frame(() => mouse.Left = false);
        Frame(() => { });
        // With nothing pinned any more, a new press is finger 0 again.
        Frame(() => mouse.Left = true);
        Assert.Equal(
        [
            "0:Began@100,100",
            "0:Moved@110,100",
            "0:Stationary@110,100",
            "0:Stationary@110,100",
            "0:Stationary@110,100 1:Began@300,100",
            "0:Stationary@110,100 1:Moved@300,290",
            "0:Ended@110,100 1:Stationary@300,290",
            "1:Stationary@300,290",
            "1:Ended@300,290",
            "",
            "0:Began@300,290",
        ], seen);
    }

    [Fact]
    public void Shift_held_before_the_button_pins_nothing()
    {
        using var runner = new SceneRunner(_ => { });
        var mouse = new Mouse { Shift = true, At = new Vector2(50, 60) };
        runner.World.Input.Source = mouse;
        // A frame with Shift alone comes first, so Shift is already held when the button goes
        // down.
        runner.Step();
        mouse.Left = true;
        runner.Step();
        Assert.Equal("0:Began@50,60", Describe(runner.World.Input));
        mouse.Left = false;
        runner.Step();
        Assert.Equal("0:Ended@50,60", Describe(runner.World.Input));
        Assert.False(mouse.Fingers.IsPinned);
    }

    [Fact]
    public void The_wheel_pinches_about_the_pointer_and_lifts_after_the_last_notch()
    {
        using var runner = new SceneRunner(_ => { });
        var mouse = new Mouse { At = new Vector2(640, 360) };
        runner.World.Input.Source = mouse;
        var input = runner.World.Input;
        // Needs both touches in the list, since GetTouch throws for an index beyond the count.
        float Spread() => Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position);

        mouse.Notches = 1f;
        runner.Step();
        // The fingers land 100 to either side of the pointer, a spread of 200, with the notch not
        // yet applied.
        Assert.Equal("0:Began@740,360 1:Began@540,360", Describe(input));
        runner.Step(); // the first notch moves the fingers once the gesture has its start
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(DesktopFingers.WheelSpread * 1.1f, Spread(), 2);
        // Each notch is a factor of 1.1, so two notches back take 1.1 to 1 / 1.1, a spread of
        // about 181.8.
        mouse.Notches = -2f;
        runner.Step();
        Assert.Equal(DesktopFingers.WheelSpread / 1.1f, Spread(), 2);
        Assert.Equal(new Vector2(640, 360), (input.GetTouch(0).Position + input.GetTouch(1).Position) / 2f);
        runner.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(1).Phase);

        // 0.3 s of real time after the last notch both fingers lift together.
        int framesHeld = 0;
        // Counts the frames until the lift; the second condition stops on the frame where the
        // touches end but are still listed.
        while (input.TouchCount == 2 && input.GetTouch(0).Phase != TouchPhase.Ended)
        {
            runner.Step();
            framesHeld++;
        }
        // Half of 181.8 is 90.9, so the fingers end at 730.9 and 549.1, rounded here.
        Assert.Equal("0:Ended@731,360 1:Ended@549,360", Describe(input));
        // At 1/30 second a frame, 0.3 s is nine frames, and one has already passed above. The
        // range leaves a frame either way for rounding of the time.
        Assert.InRange(framesHeld, 7, 9);
        runner.Step();
        Assert.Equal(0, input.TouchCount);

        // The left button ends a wheel pinch at once; the pointer's finger lands the frame after.
        mouse.Notches = 1f;
        runner.Step();
        mouse.Left = true;
        runner.Step();
        // The fingers end at their starting spread of 200, so the waiting notch was dropped.
        Assert.Equal("0:Ended@740,360 1:Ended@540,360", Describe(input));
        runner.Step();
        Assert.Equal("0:Began@640,360", Describe(input));
        Assert.False(mouse.Fingers.IsWheelPinching);
    }
}
