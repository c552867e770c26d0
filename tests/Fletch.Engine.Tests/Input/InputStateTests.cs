/*
 * Checks the per-frame input state: touches, keys, buttons, eased axes, tilt, screen data and
 * cursor locking. Most tests script a source through a scene runner, step it and read the world's
 * input; the allocation test updates an input state directly. Nothing scripted is visible before
 * the next step, and down, up, began and ended each last one frame. Several expected values rest
 * on the runner's frame time of 1/30 second.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Input;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with one another.
/// </summary>
[Xunit.Collection(AllocationCollection.Name)]
public class InputStateTests
{
    static SceneRunner NewRunner() => new(_ => { });

    /// <summary>
    /// Fails the test unless exactly one touch is present, so callers need not check the count
    /// themselves.
    /// </summary>
    static Touch OnlyTouch(InputState input)
    {
        Assert.Equal(1, input.TouchCount);
        return input.GetTouch(0);
    }

    [Fact]
    public void PressDragReleaseGivesBeganMovedStationaryEndedWithDeltas()
    {
        using var runner = NewRunner();
        var input = runner.World.Input;
        // Six frames: one for the press, three moves, one hold and one release. The way of (60,
        // -30) split over three moves gives (20, -10) each.
        int frames = runner.Input.QueueDrag(new Vector2(100, 200), new Vector2(160, 170), moveFrames: 3, holdFrames: 1);
        Assert.Equal(6, frames);

        var seen = new List<Touch>();
        for (int i = 0; i < frames; i++)
        {
            runner.Step();
            seen.Add(OnlyTouch(input));
        }
        // An ended touch stays in the list for its own frame and is gone on the next.
        runner.Step();
        Assert.Equal(0, input.TouchCount);

        // Each entry gives finger, position, delta and phase. The release frame keeps the last
        // position and has no delta.
        Touch[] expected =
        [
            new(0, new(100, 200), Vector2.Zero, TouchPhase.Began),
            new(0, new(120, 190), new(20, -10), TouchPhase.Moved),
            new(0, new(140, 180), new(20, -10), TouchPhase.Moved),
            new(0, new(160, 170), new(20, -10), TouchPhase.Moved),
            new(0, new(160, 170), Vector2.Zero, TouchPhase.Stationary),
            new(0, new(160, 170), Vector2.Zero, TouchPhase.Ended),
        ];
        Assert.Equal(expected, seen);
        Assert.Equal(0, runner.Input.QueuedFrames);
    }

    [Fact]
    public void PointerAxesAndTouchDeltaFollowTheSameMotion()
    {
        using var runner = NewRunner();
        var input = runner.World.Input;
        runner.Input.Press(new Vector2(50, 50));
        runner.Step();
        runner.Input.MoveTo(new Vector2(80, 30));
        runner.Step();

        Assert.Equal(new Vector2(30, -20), input.PointerDelta);
        Assert.Equal(new Vector2(30, -20), OnlyTouch(input).DeltaPosition);
        // The mouse axes give a tenth of the pointer's motion: 30 becomes 3 and -20 becomes -2.
        Assert.Equal(3f, input.GetAxis("Mouse X"), 5);
        Assert.Equal(-2f, input.GetAxisRaw("Mouse Y"), 5);

        runner.Step(); // no motion: the axes fall to zero at once
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(TouchPhase.Stationary, OnlyTouch(input).Phase);
    }

    [Fact]
    public void KeysAndFire1GoDownHeldAndUpOnTheRightFrames()
    {
        using var runner = NewRunner();
        var input = runner.World.Input;
        // Queued entries play one after another. Space takes two held frames and a release frame,
        // the idle entry takes the fourth, and the control key goes down on the fifth.
        runner.Input.QueueKey(Key.Space, heldFrames: 2);
        runner.Input.QueueIdle(1);
        runner.Input.QueueKey(Key.LeftControl, heldFrames: 1);

        // frame: (space down, held, up), (fire1 down, held, up)
        (bool, bool, bool, bool, bool, bool)[] expected =
        [
            (true, true, false, false, false, false),
            (false, true, false, false, false, false),
            (false, false, true, false, false, false),
            (false, false, false, false, false, false),
            (false, false, false, true, true, false),
            (false, false, false, false, false, true),
            (false, false, false, false, false, false),
        ];
        foreach (var row in expected)
        {
            runner.Step();
            Assert.Equal(row, (input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space),
                input.GetButtonDown("Fire1"), input.GetButton("Fire1"), input.GetButtonUp("Fire1")));
        }
    }

    [Fact]
    public void Fire1FollowsTheLeftButtonToo()
    {
        using var runner = NewRunner();
        var input = runner.World.Input;
        runner.Input.Press();
        runner.Step();
        Assert.True(input.GetButtonDown("Fire1") && input.GetPointerButtonDown(0));
        // The button's axis is at its full value on the first frame, unlike the keyboard axes,
        // which ease in.
        Assert.Equal(1f, input.GetAxis("Fire1"));
        // The key goes down in the same frame as the mouse button comes up, so Fire1 stays held
        // without an edge while the pointer button reports its own release.
        runner.Input.Hold(Key.LeftControl); // a second way to hold the same button: no new press
        runner.Input.Lift();
        runner.Step();
        Assert.False(input.GetButtonDown("Fire1") || input.GetButtonUp("Fire1"));
        Assert.True(input.GetPointerButtonUp(0));
    }

    [Fact]
    public void KeyboardAxesEaseInSnapOnReversalAndFallBack()
    {
        using var runner = NewRunner(); // 1/30 s frames: 0.1 per frame at 3 units a second
        var input = runner.World.Input;
        runner.Input.Hold(Key.D);
        runner.Step();
        Assert.Equal((0.1f, 1f), (input.GetAxis("Horizontal"), input.GetAxisRaw("Horizontal")), Close);
        // Thirteen frames of 0.1 would make 1.3; the axis stops at 1.
        runner.Step(12);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 5);

        // On reversal the axis drops to zero first and then moves one step, from 1 straight to
        // -0.1. Easing down from 1 would give 0.9.
        runner.Input.Release(Key.D);
        runner.Input.Hold(Key.LeftArrow);
        runner.Step();
        Assert.Equal((-0.1f, -1f), (input.GetAxis("Horizontal"), input.GetAxisRaw("Horizontal")), Close);

        // The raw value is zero at once, and the eased one needs a single step from -0.1 back to
        // 0. The second frame shows that it rests there.
        runner.Input.Hold(Key.D); // both directions held cancel out
        runner.Step(2);
        Assert.Equal((0f, 0f), (input.GetAxis("Horizontal"), input.GetAxisRaw("Horizontal")), Close);

        runner.Input.Release(Key.D);
        runner.Input.Release(Key.LeftArrow);
        // Five frames up reach 0.5 and two frames of release take off 0.2, which leaves 0.3 while
        // the raw value is already 0.
        runner.Input.Hold(Key.W);
        runner.Step(5);
        runner.Input.Release(Key.W);
        runner.Step(2);
        Assert.Equal((0.3f, 0f), (input.GetAxis("Vertical"), input.GetAxisRaw("Vertical")), Close);
    }

    /// <summary>
    /// Allows for the rounding that builds up when 0.1 is added frame by frame. No hash function is
    /// given, so the comparer serves for comparing only and not as a key comparer in a set or
    /// dictionary.
    /// </summary>
    static readonly IEqualityComparer<(float, float)> Close =
        EqualityComparer<(float, float)>.Create((a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f);

    [Fact]
    public void ScrollWheelCountsForOneFrame()
    {
        using var runner = NewRunner();
        // Two notches read as 0.2, a tenth each.
        runner.Input.ScrollBy(2f);
        runner.Step();
        Assert.Equal(0.2f, runner.World.Input.GetAxis("Mouse ScrollWheel"), 5);
        runner.Step();
        Assert.Equal(0f, runner.World.Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void UnknownAxisNameThrows()
    {
        using var runner = NewRunner();
        // Names must match exactly: here one letter differs in case, and below there is an extra
        // space. Both throw instead of reading as zero.
        Assert.Throws<ArgumentException>(() => runner.World.Input.GetAxis("Mouse x"));
        Assert.Throws<ArgumentException>(() => runner.World.Input.GetButtonDown("Fire 1"));
    }

    [Fact]
    public void SecondFingerIsAnOrderedTouchWithItsOwnDelta()
    {
        using var runner = NewRunner();
        var input = runner.World.Input;
        // The fingers go down in reverse order to show that the list is sorted by finger id and
        // not by time of landing.
        runner.Input.TouchDown(1, new Vector2(300, 300));
        runner.Input.TouchDown(0, new Vector2(100, 100));
        runner.Step();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal((0, TouchPhase.Began), (input.GetTouch(0).FingerId, input.GetTouch(0).Phase));
        Assert.Equal((1, TouchPhase.Began), (input.GetTouch(1).FingerId, input.GetTouch(1).Phase));

        // A second call for a finger that is already down moves it and does not start a new touch.
        runner.Input.TouchDown(1, new Vector2(340, 290));
        runner.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal((TouchPhase.Moved, new Vector2(40, -10)), (input.GetTouch(1).Phase, input.GetTouch(1).DeltaPosition));

        runner.Input.TouchUp(0);
        runner.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // Once finger 0 has left, finger 1 moves up to index 0. An index is therefore no lasting
        // name for a finger, and index 1 is now out of range.
        runner.Step();
        Assert.Equal((1, 1), (input.TouchCount, input.GetTouch(0).FingerId));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(1));
    }

    [Fact]
    public void KeysTiltTheSimulatedDeviceAndItLevelsOut()
    {
        using var runner = NewRunner();
        var input = runner.World.Input;
        runner.Step();
        // At rest the device lies flat and the reading points straight down the z axis.
        Assert.Equal(new Vector3(0, 0, -1), input.Acceleration);

        runner.Input.Hold(Key.L); // roll right: y goes negative, up to 45 degrees after half a second
        runner.Step(15);
        // The sine and cosine of 45 degrees are both the root of one half, about 0.707. Fifteen
        // frames of 1/30 second make the half second that the full tilt takes.
        float s = MathF.Sqrt(0.5f);
        Assert.True(Vector3.Distance(new Vector3(0, -s, -s), input.Acceleration) < 1e-4f, input.Acceleration.ToString());
        // Another half second changes nothing, as the tilt stops at 45 degrees.
        runner.Step(15);
        Assert.True(Vector3.Distance(new Vector3(0, -s, -s), input.Acceleration) < 1e-4f);

        runner.Input.Release(Key.L);
        runner.Input.Hold(Key.I); // tip forward: x positive; the roll levels out meanwhile
        runner.Step(15);
        Assert.True(Vector3.Distance(new Vector3(s, 0, -s), input.Acceleration) < 1e-4f, input.Acceleration.ToString());

        runner.Input.Acceleration = new Vector3(0.2f, 0.3f, -0.9f); // a real reading wins over the keys
        runner.Step();
        Assert.Equal(new Vector3(0.2f, 0.3f, -0.9f), input.Acceleration);
    }

    /// <summary>
    /// A reported density of zero stays zero in Dpi, so callers can tell that it is unknown; only
    /// DpiOrDefault puts the default in its place.
    /// </summary>
    [Theory]
    [InlineData(96f, 96f, 96f)]
    [InlineData(0f, 0f, InputState.DefaultDpi)]
    public void ScreenSizeAndDensityWithFallback(float reported, float dpi, float dpiOrDefault)
    {
        using var runner = NewRunner();
        runner.Input.SetScreen(800, 600, reported);
        runner.Step();
        var input = runner.World.Input;
        Assert.Equal((800, 600, dpi, dpiOrDefault), (input.ScreenWidth, input.ScreenHeight, input.Dpi, input.DpiOrDefault));
    }

    [Fact]
    public void CursorRequestsReachTheSourceOnTheNextFrame()
    {
        using var runner = NewRunner();
        runner.World.Input.CursorLocked = true;
        // The request waits in the input state until the next step passes it on.
        Assert.False(runner.Input.CursorLocked);
        runner.Step();
        // Locking also hides the cursor, although nobody asked for it to be invisible.
        Assert.Equal((true, false), (runner.Input.CursorLocked, runner.Input.CursorVisible));

        // Hiding works without locking too, so the two requests are separate.
        runner.World.Input.CursorLocked = false;
        runner.World.Input.CursorVisible = false;
        runner.Step();
        Assert.Equal((false, false), (runner.Input.CursorLocked, runner.Input.CursorVisible));
    }

    [Fact]
    public void A_locked_pointer_reads_the_screen_centre_and_the_mouse_axes_carry_the_raw_motion()
    {
        using var runner = NewRunner();
        var input = runner.World.Input;
        runner.Input.SetScreen(800, 600);
        runner.Input.MoveTo(new Vector2(50, 580)); // the top-left corner, over where a HUD control would be
        runner.Step();
        input.CursorLocked = true;
        // The reading jumps from (50, 580) to the centre on this frame, and the jump must not show
        // up as mouse motion.
        runner.Step();
        Assert.True(input.PointerLocked);
        Assert.Equal(new Vector2(400, 300), input.PointerPosition);
        Assert.Equal(0f, input.GetAxisRaw("Mouse X"));

        // The source's virtual position runs far off the screen; the reading stays at the centre.
        runner.Input.MoveTo(new Vector2(5050, -1420));
        runner.Input.Press();
        runner.Step();
        Assert.Equal(new Vector2(400, 300), input.PointerPosition);
        // The source moved by (5000, -2000) from (50, 580), and a tenth of that is (500, -200).
        // Neither value is limited by the screen size.
        Assert.Equal((500f, -200f), (input.GetAxisRaw("Mouse X"), input.GetAxisRaw("Mouse Y")));
        var touch = OnlyTouch(input);
        Assert.Equal((new Vector2(400, 300), TouchPhase.Began), (touch.Position, touch.Phase));

        runner.Input.MoveTo(new Vector2(5060, -1420));
        runner.Step();
        Assert.Equal(1f, input.GetAxisRaw("Mouse X"), 5);
        // The touch stays at the centre yet carries the motion in its delta, so while locked the
        // delta cannot be derived from two positions.
        Assert.Equal((new Vector2(400, 300), new Vector2(10, 0)), (OnlyTouch(input).Position, OnlyTouch(input).DeltaPosition));

        input.CursorLocked = false; // unlocked, the pointer reads where the source says again
        runner.Step();
        Assert.False(input.PointerLocked);
        Assert.Equal(new Vector2(5060, -1420), input.PointerPosition);
    }

    [Fact]
    public void SnapshotsAllocateNothing()
    {
        var script = new ScriptedInput();
        var input = new InputState { Source = script };
        script.Hold(Key.D);
        script.Press(new Vector2(10, 10));
        // Besides the pressed pointer's finger this adds a second touch, which the loop below
        // reads at index 1.
        script.TouchDown(2, new Vector2(500, 5));
        float sink = 0;
        // First calls may allocate for one-time work, so they are made before counting starts.
        for (int i = 0; i < 10; i++) input.Update(i / 30.0, 1f / 30f); // warm up
        Allocations.Settle();
        // The counter covers this thread only, so allocations on other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            script.MoveTo(new Vector2(10 + i, 10 + i));
            input.Update(i / 30.0, 1f / 30f);
            // Adding the readings up keeps them in use, and the check after the count confirms
            // that they were not all zero.
            sink += input.GetAxis("Horizontal") + input.GetAxis("Mouse X") + input.GetTouch(1).Position.X + input.Acceleration.Z;
            if (input.GetButtonDown("Fire1") || input.GetKeyUp(Key.D)) sink++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(0f, sink);
    }
}
