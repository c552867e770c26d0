/*
 * Checks how a menu button's caption colour follows the button's state, along with two small scene
 * scripts, one toggling an object with Tab and one hiding a picture at start. The caption tests
 * share a fixture that builds one button under a canvas and steps once, so they begin with a
 * started widget and the pointer away from it. Input or state is changed first, then a frame is
 * stepped, and only then is the caption compared with a tint worked out from the same colour
 * block.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;
using Fletch.Game.Frontend;
using Xunit;

namespace Fletch.Game.Tests.Frontend;

public class MenuWidgetTests
{
    // Distinct colours in every channel and a multiplier, so a wrong state or a missed factor shows.
    static readonly ColorBlock Colors = new(
        new Color(0.9f, 0.8f, 0.7f, 1f),
        new Color(1f, 0.5f, 0.25f, 0.9f),
        new Color(0.5f, 0.4f, 0.3f, 0.8f),
        new Color(0.2f, 0.3f, 0.4f, 0.5f),
        1.5f);

    /// <summary>
    /// Not white, so a tint that replaced the caption's own colour instead of multiplying it would
    /// show.
    /// </summary>
    static readonly Color Caption = new(0.6f, 0.8f, 1f, 0.9f);

    // A button in the middle of the screen whose caption sits on a child, as the factory builds it.
    sealed class Fixture : IDisposable
    {
        public readonly SceneRunner Runner;
        public Button Button = null!;
        public PlainTextLabel Text = null!;
        public MenuButton Widget = null!;

        public Fixture()
        {
            Runner = new SceneRunner(world =>
            {
                var root = world.CreateObject("Canvas");
                UIFactory.AddCanvas(root);
                Button = UIFactory.Button(root, "Button", "Play", new Vector2(0.5f, 0.5f), new Vector2(300f, 60f));
                Button.Colors = Colors;
                Text = Button.SceneObject.GetComponentInChildren<PlainTextLabel>()!;
                Text.Color = Caption;
                // Added after the caption has its colour, because the widget takes the colour it
                // finds as the base of its later tints.
                Widget = Button.SceneObject.AddComponent<MenuButton>();
            });
            // Parks the pointer off the button before the first frame, so the widget starts
            // without a pointer enter.
            Runner.Input.MoveTo(new Vector2(20f, 20f));
            Runner.Step();
        }

        public void Dispose() => Runner.Dispose();
    }

    /// <summary>
    /// Multiplies caption, state and multiplier: a state red of 0.9 gives 0.6 * 0.9 * 1.5 = 0.81.
    /// </summary>
    static Color Expected(Color state) => Caption * state * Colors.ColorMultiplier;

    /// <summary>
    /// Compares to five decimals, since float products taken in another order can differ in the
    /// last bits.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 5);
        Assert.Equal(expected.G, actual.G, 5);
        Assert.Equal(expected.B, actual.B, 5);
        Assert.Equal(expected.A, actual.A, 5);
    }

    [Fact]
    public void Start_finds_the_caption_its_colour_and_the_button_and_recolours_nothing()
    {
        using var f = new Fixture();
        Assert.Same(f.Text, f.Widget.txt);
        Assert.Same(f.Button, f.Widget.btn);
        Assert.Equal(Caption, f.Widget.baseColor);
        Assert.True(f.Widget.interactableDelay);
        // Idle frames must leave the caption alone; the four state tints would turn its red of 0.6
        // into 0.81, 0.9, 0.45 or 0.18.
        f.Runner.Step(3);
        Assert.Equal(Caption, f.Text.Color);
    }

    [Fact]
    public void A_button_made_non_interactable_while_the_pointer_is_away_takes_the_disabled_tint_the_next_frame()
    {
        using var f = new Fixture();
        f.Button.Interactable = false;
        // Setting the flag alone changes nothing; the widget notices it during the next frame.
        Assert.Equal(Caption, f.Text.Color);
        f.Runner.Step();
        Near(Expected(Colors.Disabled), f.Text.Color);
        Assert.False(f.Widget.interactableDelay);
        // Turning the button back on gives the normal tint, not the untinted caption colour seen
        // at start.
        f.Button.Interactable = true;
        f.Runner.Step();
        Near(Expected(Colors.Normal), f.Text.Color);
    }

    [Fact]
    public void A_fade_group_that_turns_interaction_off_counts_as_non_interactable()
    {
        using var f = new Fixture();
        // The group sits on the button's parent and the button's own flag stays true, so the
        // widget has to take its ancestors into account.
        var group = f.Button.SceneObject.Transform.Parent!.SceneObject.AddComponent<FadeGroup>();
        group.Interactable = false;
        f.Runner.Step();
        Near(Expected(Colors.Disabled), f.Text.Color);
    }

    [Fact]
    public void Pointer_enter_down_up_and_exit_tint_the_caption_highlighted_pressed_highlighted_normal()
    {
        using var f = new Fixture();
        f.Runner.Input.MoveTo(new Vector2(640f, 360f));
        f.Runner.Step();
        Near(Expected(Colors.Highlighted), f.Text.Color);
        f.Runner.Input.Press();
        f.Runner.Step();
        Near(Expected(Colors.Pressed), f.Text.Color);
        // Released while still over the button, so the caption returns to highlighted; normal
        // comes only once the pointer leaves.
        f.Runner.Input.Lift();
        f.Runner.Step();
        Near(Expected(Colors.Highlighted), f.Text.Color);
        f.Runner.Input.MoveTo(new Vector2(20f, 20f));
        f.Runner.Step();
        Near(Expected(Colors.Normal), f.Text.Color);
    }

    [Fact]
    public void Pointer_events_on_a_non_interactable_button_always_show_the_disabled_tint()
    {
        using var f = new Fixture();
        f.Button.Interactable = false;
        // Lets the disabled tint settle first, so the later checks show that enter and press do
        // not overwrite it.
        f.Runner.Step();
        f.Runner.Input.MoveTo(new Vector2(640f, 360f));
        f.Runner.Step();
        Near(Expected(Colors.Disabled), f.Text.Color);
        f.Runner.Input.Press();
        f.Runner.Step();
        Near(Expected(Colors.Disabled), f.Text.Color);
    }

    [Fact]
    public void Three_Tab_presses_hide_show_and_hide_the_buttons()
    {
        SceneObject buttons = null!;
        using var runner = new SceneRunner(world =>
        {
            buttons = world.CreateObject("Buttons");
            // The script sits on an object of its own, so hiding the buttons does not switch off
            // the script that must show them again.
            world.CreateObject("Toggle").AddComponent<HideShowButtons>(h => h.buttons = buttons);
        });
        runner.Step();
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            // QueueKey's result is the number of frames to step, so one pass covers a whole press,
            // and a key held for three frames ends as one change.
            runner.Step(runner.Input.QueueKey(Key.Tab, heldFrames: 3));
            seen.Add(buttons.ActiveSelf);
        }
        Assert.Equal([false, true, false], seen);
    }

    [Fact]
    public void The_controls_picture_is_hidden_when_the_scene_starts()
    {
        SceneObject picture = null!;
        using var runner = new SceneRunner(world =>
        {
            picture = world.CreateObject("Controls");
            world.CreateObject("Hider").AddComponent<HideImage>(h => h.controlsImage = picture);
        });
        // Still visible before the first frame, which shows that the hiding comes from the
        // script's start and not from building the scene.
        Assert.True(picture.ActiveSelf);
        runner.Step();
        Assert.False(picture.ActiveSelf);
    }
}
