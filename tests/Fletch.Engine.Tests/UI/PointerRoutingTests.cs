/*
 * Checks which UI object receives the pointer and which events follow. Tests set pointer position
 * and button on the runner's input and then step a frame, since routing happens in the step;
 * changes made before one step count as the same frame. Results are read from click lists, button
 * states, the UI's pointer target, and PointerJournal where the order of events matters.
 * CentreButton builds the common scene and lets a test add to it.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public class PointerRoutingTests
{
    static readonly Vector2 Centre = new(640f, 360f);

    // A button at the centre of the screen (canvas units are pixels at 1280×720).
    static (SceneRunner Runner, Button Button, List<string> Clicks) CentreButton(Action<World, SceneObject, Button>? more = null)
    {
        Button? button = null;
        var clicks = new List<string>();
        // Not disposed here: the runner is handed to the caller, who must dispose it.
        var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            button = UiScene.Button(world, canvas, "Under", 540f, 320f);
            // Runs once the button exists, so what it adds to the canvas is a later sibling and
            // lies on top of the button.
            more?.Invoke(world, canvas, button);
        });
        button!.OnClick.AddListener(() => clicks.Add("Under"));
        return (runner, button, clicks);
    }

    /// <summary>
    /// Alpha and blocking are varied separately to show that only blocking decides who gets the
    /// pointer. Where the panel catches it, the button underneath gets no click.
    /// </summary>
    [Theory]
    [InlineData(0f, false, true, false)]  // hidden panel: the click passes through
    [InlineData(1f, false, true, false)]  // visible but not blocking: passes through
    [InlineData(1f, true, false, true)]   // shown panel stops it
    [InlineData(0f, true, false, true)]   // alpha alone does not let the pointer through
    public void A_panel_over_a_button_passes_the_click_only_when_it_does_not_block(float alpha, bool blocks, bool clicked, bool panelIsTarget)
    {
        var (runner, _, clicks) = CentreButton((world, canvas, _) => UiScene.Panel(world, canvas, "Panel", alpha, blocks));
        using (runner)
        {
            UiScene.Click(runner, Centre);
            Assert.Equal(clicked, clicks.Count == 1);
            Assert.Equal(panelIsTarget ? "Panel" : "Under", runner.World.UI.PointerTarget?.Name);
            Assert.NotNull(runner.World.Find("Panel")); // hidden panels stay findable by name
        }
    }

    /// <summary>
    /// Blocking decides whether the pointer finds the button at all, and interactability whether a
    /// found button reacts. In the first row the state ends as Highlighted because the pointer
    /// still rests on the button after the click.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, SelectionState.Highlighted)]
    [InlineData(false, true, false, false, SelectionState.Normal)]   // group lets the pointer through: nothing under it
    [InlineData(true, false, false, true, SelectionState.Disabled)]  // group not interactable: button catches but ignores
    public void A_button_inside_a_fade_group_follows_the_group(bool blocks, bool interactable, bool clicked, bool overUi, SelectionState state)
    {
        Button? button = null;
        int clicks = 0;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            var group = world.CreateObject("Group", canvas.Transform);
            group.AddComponent<FadeGroup>(g =>
            {
                g.BlocksInput = blocks;
                g.Interactable = interactable;
            });
            button = UiScene.Button(world, group, "Button", 540f, 320f);
        });
        button!.OnClick.AddListener(() => clicks++);

        UiScene.Click(runner, Centre);

        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(overUi, runner.World.UI.IsPointerOverUI);
        Assert.Equal(state, button.State);
    }

    [Fact]
    public void Of_two_overlapping_buttons_the_later_one_is_on_top()
    {
        Button? first = null, second = null;
        var clicks = new List<string>();
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            first = UiScene.Button(world, canvas, "First", 540f, 320f);
            // Starts at (600, 340), so the point (560, 330) lies outside it and reaches First
            // only.
            second = UiScene.Button(world, canvas, "Second", 600f, 340f);
        });
        first!.OnClick.AddListener(() => clicks.Add("First"));
        second!.OnClick.AddListener(() => clicks.Add("Second"));

        UiScene.Click(runner, new Vector2(650f, 360f)); // both
        UiScene.Click(runner, new Vector2(560f, 330f)); // first only

        Assert.Equal(["Second", "First"], clicks);
    }

    [Fact]
    public void A_higher_sort_order_canvas_takes_the_pointer_whatever_the_creation_order()
    {
        var clicks = new List<string>();
        using var runner = new SceneRunner(world =>
        {
            // Created first, so creation order would put it underneath; the higher sort order has
            // to win. The single entry in the list also shows that the canvas below gets nothing.
            var top = UiScene.Canvas(world, "Top", sortOrder: 1);
            UiScene.Button(world, top, "OnTop", 540f, 320f).OnClick.AddListener(() => clicks.Add("OnTop"));
            var bottom = UiScene.Canvas(world, "Bottom", sortOrder: 0);
            UiScene.Button(world, bottom, "Below", 540f, 320f).OnClick.AddListener(() => clicks.Add("Below"));
        });

        UiScene.Click(runner, Centre);

        Assert.Equal(["OnTop"], clicks);
    }

    /// <summary>
    /// The pressed button still receives its release after the pointer has left, so up comes after
    /// exit. A click needs both the press and the release on the same button.
    /// </summary>
    [Fact]
    public void A_press_that_ends_off_the_button_releases_it_without_a_click()
    {
        var (runner, button, clicks) = CentreButton((_, _, b) => b.SceneObject.AddComponent<PointerJournal>());
        using (runner)
        {
            var journal = button.GetComponent<PointerJournal>()!.lines;
            runner.Input.Pointer = Centre;
            runner.Step();
            runner.Input.Press();
            runner.Step();
            Assert.Equal(SelectionState.Pressed, button.State);
            runner.Input.Pointer = new Vector2(100f, 100f);
            runner.Step();
            Assert.Equal(SelectionState.Normal, button.State); // held, but the pointer is outside
            runner.Input.Lift();
            runner.Step();

            Assert.Equal(["Under.enter", "Under.down", "Under.exit", "Under.up"], journal);
            Assert.Empty(clicks);

            // And a press that starts off the button and ends on it is no click either.
            journal.Clear();
            // The pointer is still at (100, 100), where there is nothing to press. The button
            // therefore has no press to end and gets neither down nor up later, only enter.
            runner.Input.Press();
            runner.Step();
            runner.Input.Pointer = Centre;
            runner.Step();
            runner.Input.Lift();
            runner.Step();
            Assert.Equal(["Under.enter"], journal);
            Assert.Empty(clicks);
        }
    }

    /// <summary>
    /// Enter and exit concern the whole chain of parents: moving from the panel onto its child does
    /// not exit the panel. Down, up and click are noted by the button alone, although the panel has
    /// a journal as well.
    /// </summary>
    [Fact]
    public void Enter_down_up_click_exit_arrive_in_order_and_bubble_to_parents()
    {
        List<string>? journal = null;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            var panel = UiScene.Box(world, canvas, "Panel", 400f, 200f, 480f, 320f);
            panel.AddComponent<Image>();
            journal = panel.AddComponent<PointerJournal>().lines;
            var button = UiScene.Button(world, panel, "Button", 140f, 120f);
            // Both journals write to one list, which makes the order between the two objects
            // visible. Inside the panel at (400, 200), the offset puts the button at (540, 320).
            button.SceneObject.AddComponent<PointerJournal>(j => j.lines = journal);
        });

        runner.Input.Pointer = new Vector2(420f, 220f); // panel only
        runner.Step();
        runner.Input.Pointer = Centre;                  // onto the button, pressing in the same frame
        runner.Input.Press();
        runner.Step();
        runner.Input.Lift();
        runner.Step();
        runner.Input.Press();
        runner.Step();
        runner.Input.Lift();                            // release and leave the screen's UI in one frame
        // Up is still delivered to the pressed button, before the exits, but there is no click
        // because the pointer has already moved away. Exits run from the child to its parent.
        runner.Input.Pointer = new Vector2(10f, 10f);
        runner.Step();

        Assert.Equal([
            "Panel.enter",
            "Button.enter", "Button.down",
            "Button.up", "Button.click",
            "Button.down",
            "Button.up", "Button.exit", "Panel.exit",
        ], journal);
    }

    /// <summary>
    /// The value follows x along the 400-wide track: (540 - 440) / 400 × 10 = 2.5 and (740 - 440) /
    /// 400 × 10 = 7.5. At x = 1100 the result would be 16.5 and is clamped to 10.
    /// </summary>
    [Fact]
    public void Dragging_on_a_slider_sets_the_value_under_the_pointer_and_clamps_it()
    {
        Slider? slider = null;
        var values = new List<float>();
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            var track = UiScene.Box(world, canvas, "Slider", 440f, 340f, 400f, 40f);
            track.AddComponent<Image>();
            slider = track.AddComponent<Slider>(s => s.Max = 10f);
        });
        slider!.OnValueChanged.AddListener(values.Add);

        runner.Input.Pointer = new Vector2(540f, 360f); // a quarter along
        runner.Input.Press();
        runner.Step();
        // The track spans y from 340 to 380, so here the pointer is outside it. The slider keeps
        // following because the press began on it.
        runner.Input.Pointer = new Vector2(740f, 300f); // off the track vertically still drags
        runner.Step();
        runner.Input.Pointer = new Vector2(1100f, 360f);
        runner.Step();
        runner.Input.Lift();
        runner.Step();
        runner.Input.Pointer = new Vector2(440f, 360f); // moving without a press changes nothing
        runner.Step();

        Assert.Equal([2.5f, 7.5f, 10f], values);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Frame_hooks_see_that_a_press_landed_on_the_UI_in_the_same_frame()
    {
        OverUiProbe? probe = null;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            UiScene.Button(world, canvas, "Button", 540f, 320f);
            probe = world.CreateObject("Bow").AddComponent<OverUiProbe>();
        });

        UiScene.Click(runner, Centre);
        UiScene.Click(runner, new Vector2(100f, 100f));

        // The exact list also shows that a click counts as one press, not one for each frame the
        // button is held.
        Assert.Equal([true, false], probe!.pressesOverUi);
    }

    /// <summary>
    /// Reads the UI state from a frame hook, as game code would to ignore presses meant for the UI.
    /// The expected true requires the pointer to have been routed before OnFrame runs.
    /// </summary>
    sealed class OverUiProbe : Behaviour
    {
        public List<bool> pressesOverUi = [];

        protected override void OnFrame()
        {
            if (World!.Input.GetPointerButtonDown(0)) pressesOverUi.Add(World.UI.IsPointerOverUI);
        }
    }
}
