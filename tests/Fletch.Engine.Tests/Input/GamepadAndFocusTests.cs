/*
 * Checks how the input state turns scripted device readings into focus changes, gamepad values and
 * the device last used. Each test changes the script, steps the runner so that the change is taken
 * in, and then reads the world's input. Edges such as a lost focus or a trigger press last one
 * frame, so the order and number of steps matter.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Input;

public class GamepadAndFocusTests
{
    [Fact]
    public void Focus_loss_is_seen_on_one_frame_and_its_return_is_no_loss()
    {
        using var runner = new SceneRunner(_ => { });
        var input = runner.World.Input;
        runner.Step();
        Assert.True(input.HasFocus);
        runner.Input.Focused = false;
        runner.Step();
        Assert.True(input.FocusLost);
        Assert.False(input.HasFocus);
        // Focus is still away, but the loss counts only on the frame where it happens.
        runner.Step();
        Assert.False(input.FocusLost);
        runner.Input.Focused = true;
        runner.Step();
        Assert.True(input.HasFocus);
        Assert.False(input.FocusLost);
    }

    [Fact]
    public void The_trigger_presses_past_half_its_travel_and_the_sticks_rest_inside_their_dead_zone()
    {
        using var runner = new SceneRunner(_ => { });
        var input = runner.World.Input;
        runner.Input.ConnectGamepad();
        (float Trigger, bool Held, bool Down, bool Up)[] steps =
        [
            (0.3f, false, false, false),
            (0.6f, true, true, false),
            (1f, true, false, false),
            (0.49f, false, false, true),
            (0f, false, false, false),
        ];
        // The steps build on each other, since down and up come from comparing with the frame
        // before: 0.3 to 0.6 is a press, 1 only holds, and 0.49 is already a release.
        foreach (var step in steps)
        {
            runner.Input.RightTrigger = step.Trigger;
            runner.Step();
            Assert.Equal((step.Held, step.Down, step.Up), (input.RightTriggerHeld, input.RightTriggerDown, input.RightTriggerUp));
        }

        // This stick's deflection is about 0.18 and reads as zero, while the left stick's 0.6
        // comes through unscaled.
        runner.Input.RightStick = new Vector2(0.1f, -0.15f);
        runner.Input.LeftStick = new Vector2(0f, 0.6f);
        runner.Step();
        Assert.Equal(Vector2.Zero, input.RightStick);
        Assert.Equal(new Vector2(0f, 0.6f), input.LeftStick);

        // The script still holds the left stick at 0.6; it must read zero because the pad is gone.
        runner.Input.ConnectGamepad(false);
        runner.Step();
        Assert.False(input.GamepadConnected);
        Assert.Equal(Vector2.Zero, input.LeftStick);
    }

    [Fact]
    public void The_device_in_use_follows_the_last_fresh_activity_and_stays_while_nothing_moves()
    {
        using var runner = new SceneRunner(_ => { });
        var input = runner.World.Input;
        var script = runner.Input;
        runner.Step();
        Assert.Equal(InputDevice.Mouse, input.LastDevice);

        script.ConnectGamepad();
        script.HoldGamepad(GamepadButton.A);
        runner.Step();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        runner.Step(3); // A still held, nothing new: the gamepad stays
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        // A is still held here, so a fresh key press outranks a button that is merely down.
        script.Hold(Key.Tab);
        runner.Step();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        script.MoveTo(new Vector2(300f, 200f));
        runner.Step();
        Assert.Equal(InputDevice.Mouse, input.LastDevice);

        script.RightStick = new Vector2(0.8f, 0f);
        runner.Step();
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
    }
}
