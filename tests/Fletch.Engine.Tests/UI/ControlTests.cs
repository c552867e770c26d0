/*
 * Drives buttons, sliders and toggles through a SceneRunner and checks their state, tint and
 * events. A test builds its scene in the runner's callback and captures the controls in locals, so
 * those are usable only once the runner is constructed. Listeners append to local lists, and
 * comparing a whole list proves the order of the callbacks as well as the absence of extra ones.
 * Pointer input goes through the runner, while other changes are made straight on the control.
 * MenuProbe is the target for bindings made by method name.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// A box of 200 by 80 at (540, 320) has its middle here: 540 + 100 and 320 + 40.
    /// </summary>
    static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// The four states differ so that a wrong one shows up in the drawn colour. The channels are
    /// powers of two, so the products are exact floats and can be compared without a tolerance.
    /// </summary>
    static readonly ColorBlock Distinct = new(
        Normal: new Color(0.5f, 0.5f, 0.5f),
        Highlighted: new Color(0.5f, 0.25f, 0.5f),
        Pressed: new Color(0.25f, 0.25f, 0.25f),
        Disabled: new Color(0.5f, 0.5f, 0.5f, 0.5f),
        ColorMultiplier: 2f);

    [Fact]
    public void Button_tint_follows_enter_down_up_exit_and_interactability_times_the_multiplier()
    {
        Button? button = null;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            button = UiScene.Button(world, canvas, "Button", 540f, 320f);
            button.Colors = Distinct;
            // Green is halved here to prove that the image's own colour takes part: normal green
            // is 0.5 × 0.5 × 2 = 0.5, while red is 1 × 0.5 × 2 = 1.
            button.GetComponent<Image>()!.Color = new Color(1f, 0.5f, 1f, 1f);
        });
        var image = button!.GetComponent<Image>()!;
        var painter = new RecordingPainter();
        var seen = new List<Color>();
        // Draws without stepping, so it shows the state as it stands. The painter must be cleared
        // first because Single throws if rects from an earlier look are still recorded.
        void Look()
        {
            painter.Clear();
            runner.World.UI.Draw(painter);
            seen.Add(painter.Calls.Single(c => c.Kind == "rect").Color);
        }

        runner.Step();
        Look();                                   // normal
        runner.Input.Pointer = Centre;
        runner.Step();
        Look();                                   // highlighted
        runner.Input.Press();
        runner.Step();
        Look();                                   // pressed
        runner.Input.Lift();
        runner.Step();
        Look();                                   // highlighted again
        runner.Input.Pointer = new Vector2(10f, 10f);
        runner.Step();
        Look();                                   // normal
        button.Interactable = false;
        Look();                                   // disabled, without waiting for a frame
        runner.Input.Pointer = Centre;
        runner.Step();
        Look();                                   // still disabled under the pointer

        // Pressed is (1 × 0.25 × 2, 0.5 × 0.25 × 2, 1 × 0.25 × 2) = (0.5, 0.25, 0.5). Alpha is
        // multiplied as well and not clamped, hence 2. Disabled differs from normal only in alpha,
        // 0.5 × 2 = 1.
        Assert.Equal([
            new Color(1f, 0.5f, 1f, 2f),          // image colour × normal × 2
            new Color(1f, 0.25f, 1f, 2f),
            new Color(0.5f, 0.25f, 0.5f, 2f),
            new Color(1f, 0.25f, 1f, 2f),
            new Color(1f, 0.5f, 1f, 2f),
            new Color(1f, 0.5f, 1f, 1f),
            new Color(1f, 0.5f, 1f, 1f),
        ], seen);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(Distinct.TintFor(SelectionState.Disabled), image.StateTint);
    }

    /// <summary>
    /// The first click is the control case that proves the button works. After the group is turned
    /// off, neither the pointer nor a direct call may raise the count above 1.
    /// </summary>
    [Fact]
    public void A_fade_group_that_turns_interaction_off_disables_its_buttons_and_their_clicks()
    {
        Button? button = null;
        FadeGroup? group = null;
        int clicks = 0;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            var panel = UiScene.Panel(world, canvas, "Panel", 1f, true);
            group = panel.GetComponent<FadeGroup>();
            button = UiScene.Button(world, panel, "Button", 540f, 320f);
        });
        button!.OnClick.AddListener(() => clicks++);

        UiScene.Click(runner, Centre);
        group!.Interactable = false;
        UiScene.Click(runner, Centre);
        // Calling Press directly goes round pointer routing, so the button itself has to respect
        // the group's setting.
        button.Press();

        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void Slider_clamps_rounds_and_reports_only_changes()
    {
        Slider? slider = null;
        var values = new List<float>();
        using var runner = new SceneRunner(world =>
            slider = UiScene.Box(world, UiScene.Canvas(world), "Slider", 0f, 0f, 400f, 40f).AddComponent<Slider>(s =>
            {
                s.Min = 1f;
                s.Max = 5f;
            }));
        // Attached after Min and Max are set, so nothing that happens to the value during setup
        // enters the list.
        slider!.OnValueChanged.AddListener(values.Add);

        slider.Value = 3f;
        slider.Value = 3f;       // unchanged: no callback
        slider.Value = 9f;       // clamped to 5
        slider.Value = 12f;      // clamps to 5 again: no callback
        slider.Value = -4f;      // clamped to 1
        // Stored silently, so 2.4 is missing from the expected list, yet it is the value that the
        // next line rounds.
        slider.SetValueWithoutNotify(2.4f);
        slider.WholeNumbers = true; // 2.4 rounds to 2 and reports it
        slider.Value = 3.5f;     // halves away from zero: 4
        slider.Max = 3f;         // re-clamps to 3 and reports it

        Assert.Equal([3f, 5f, 1f, 2f, 4f, 3f], values);
        Assert.Equal(3f, slider.Value);
    }

    /// <summary>
    /// Setting the value inside its own callback nests a second notification. This works only if
    /// the slider has stored the new value before it notifies: otherwise the outer call would end
    /// by overwriting the 1.2 put back by the listener.
    /// </summary>
    [Fact]
    public void A_slider_callback_may_set_its_own_slider()
    {
        Slider? slider = null;
        var seen = new List<float>();
        var stored = new List<float>();
        using var runner = new SceneRunner(world =>
            slider = UiScene.Box(world, UiScene.Canvas(world), "Slider", 0f, 0f, 400f, 40f).AddComponent<Slider>(s => s.Max = 2f));

        // Like a settings screen: take the value, store it rounded to a tenth, put the stored value back.
        slider!.OnValueChanged.AddListener(v =>
        {
            seen.Add(v);
            // Rounding an already rounded value returns it unchanged, and an unchanged value is
            // not reported, so the nesting stops after one level. For 1.234 the outer call keeps
            // 1.2, and the nested call sees 1.2 and keeps it again.
            float kept = MathF.Round(v, 1, MidpointRounding.AwayFromZero);
            stored.Add(kept);
            slider.Value = kept;
        });

        slider.Value = 1.2f;   // stored as is: setting it back changes nothing, no second call
        slider.Value = 1.234f; // stored as 1.2: the slider moves back and reports that once

        Assert.Equal([1.2f, 1.234f, 1.2f], seen);
        Assert.Equal([1.2f, 1.2f, 1.2f], stored);
        Assert.Equal(1.2f, slider.Value);
    }

    [Fact]
    public void Toggle_reports_only_changes_flips_on_click_and_shows_its_checkmark()
    {
        Toggle? toggle = null;
        Image? check = null;
        var values = new List<bool>();
        using var runner = new SceneRunner(world =>
        {
            var box = UiScene.Box(world, UiScene.Canvas(world), "Toggle", 540f, 320f, 200f, 80f);
            box.AddComponent<Image>();
            // The check covers x from 550 to 610, so a click at x = 640 lands on the toggle's box
            // beside it.
            check = UiScene.Box(world, box, "Check", 10f, 10f, 60f, 60f).AddComponent<Image>();
            toggle = box.AddComponent<Toggle>(t => t.Checkmark = check);
        });
        toggle!.OnValueChanged.AddListener(values.Add);

        Assert.False(check!.Enabled);
        toggle.IsOn = false;         // no change
        UiScene.Click(runner, Centre);
        Assert.True(check.Enabled);
        toggle.IsOn = true;          // no change
        // Turns the toggle off without a report, so that setting it on again is a real change and
        // gives the second true in the list.
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = true;
        toggle.Interactable = false;
        UiScene.Click(runner, Centre); // ignored

        Assert.Equal([true, true], values);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// The template is built outside the world and then spawned. A binding holds a component and a
    /// method name, and the copy's binding must point at the copy's own MenuProbe: the template's
    /// count stays 0 while the copy's becomes 1.
    /// </summary>
    [Fact]
    public void Click_bindings_survive_spawning_and_reach_the_copy()
    {
        var template = new SceneObject("Panel");
        template.AddComponent<Canvas>();
        var menu = template.AddComponent<MenuProbe>();
        var button = new SceneObject("Play", template.Transform);
        button.AddComponent<UIRect>().Pin(Vector2.Zero, new Vector2(200f, 80f), new Vector2(540f, 320f));
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.Bind(menu, nameof(MenuProbe.Play));
        var toggle = new SceneObject("Effects", template.Transform);
        // This toggle has no UIRect, so the test switches it through IsOn instead of a click. The
        // bound method receives the new value.
        toggle.AddComponent<Toggle>().OnValueChanged.Bind(menu, nameof(MenuProbe.Effects));

        SceneObject? copy = null;
        var log = new List<string>();
        using var runner = new SceneRunner(world =>
        {
            // Subscribed before the spawn so that a message logged while copying is caught too.
            // Lines of whatever level count, since the list must end up empty.
            world.Log.LineWritten += (_, line) => log.Add(line);
            copy = world.Spawn(template);
        });
        UiScene.Click(runner, Centre);
        copy!.Transform.Find("Effects")!.SceneObject.GetComponent<Toggle>()!.IsOn = true;

        Assert.Equal(0, menu.plays);
        var copied = copy.GetComponent<MenuProbe>()!;
        Assert.Equal(1, copied.plays);
        Assert.Equal([true], copied.effects);
        Assert.Empty(log);
    }

    /// <summary>
    /// The bindings run in the order they were added, so the missing name gives the first error and
    /// the exception the second. Play is bound last to prove that neither failure stops the call
    /// list.
    /// </summary>
    [Fact]
    public void A_binding_to_a_missing_operation_or_a_throwing_one_is_logged_and_the_rest_still_run()
    {
        Button? button = null;
        MenuProbe? menu = null;
        var errors = new List<string>();
        using var runner = new SceneRunner(world =>
        {
            world.Log.LineWritten += (level, line) => { if (level == global::Fletch.Engine.Diagnostics.LogLevel.Error) errors.Add(line); };
            menu = world.CreateObject("Menu").AddComponent<MenuProbe>();
            button = UiScene.Button(world, UiScene.Canvas(world), "Button", 540f, 320f);
        });
        button!.OnClick.Bind(menu!, "NoSuchOperation").Bind(menu!, nameof(MenuProbe.Fail)).Bind(menu!, nameof(MenuProbe.Play));

        UiScene.Click(runner, Centre);

        Assert.Equal(1, menu!.plays);
        Assert.Equal(2, errors.Count);
        Assert.Contains("NoSuchOperation", errors[0]);
        Assert.Contains("broken", errors[1]);
    }

    /// <summary>
    /// Public methods to bind by name: Play and Fail fit an event without a value, Effects one that
    /// passes a bool. Counts are kept per instance, which lets a test tell a template from its
    /// copy.
    /// </summary>
    public sealed class MenuProbe : Behaviour
    {
        public int plays;
        public List<bool> effects = [];

        public void Play() => plays++;

        public void Effects(bool on) => effects.Add(on);

        public void Fail() => throw new InvalidOperationException("broken");
    }
}
