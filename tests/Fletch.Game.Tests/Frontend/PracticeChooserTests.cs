/*
 * Drives the practice list of the menu scene with simulated pointer clicks: opening it, going
 * back, and loading a scene from an entry. Click turns a control's screen rectangle into move,
 * press and lift, and Entries gathers the list's rows in child order. Tests step once after
 * creating the run, so the scene has started before its controls are looked up.
 */
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Frontend;
using Fletch.Game.Scenes;
using Xunit;

namespace Fletch.Game.Tests.Frontend;

public class PracticeChooserTests
{
    /// <summary>
    /// Aims at the centre of the control: position (100, 200) and size (80, 40) give (140, 220).
    /// Move, press and lift get a frame apiece so that the interface sees them as separate events.
    /// </summary>
    static void Click(GameRun run, SceneObject control)
    {
        var rect = control.GetComponent<UIRect>()!;
        run.Runner.Input.MoveTo(rect.ScreenPosition + rect.ScreenSize / 2f);
        run.Runner.Step();
        run.Runner.Input.Press();
        run.Runner.Step();
        run.Runner.Input.Lift();
        run.Runner.Step();
    }

    /// <summary>
    /// Filters by name because the menu also holds a back button. The order kept here must match
    /// PracticeScenes.Entries, since tests compare captions in sequence and pick rows by index.
    /// </summary>
    static SceneObject[] Entries(GameRun run) =>
        run.World.Find("PracticeMenu")!.Transform.Children.Select(t => t.SceneObject).Where(o => o.Name == "PracticeEntry").ToArray();

    [Fact]
    public void Practice_opens_the_list_in_place_of_the_main_buttons_and_back_returns()
    {
        using var run = new GameRun(GameScenes.Menu);
        run.Runner.Step();
        var main = run.Group("MenuBtn");
        var list = run.Group("PracticeMenu");
        // Visibility and input blocking are checked together, as a hidden group stays in the scene
        // and must also let go of input.
        Assert.True(list.Alpha == 0f && !list.BlocksInput);

        Click(run, run.World.Find("PracticeButton")!);
        Assert.True(main.Alpha == 0f && !main.BlocksInput && list.Alpha == 1f && list.BlocksInput);
        Assert.Equal(PracticeScenes.Entries.Select(e => e.Caption), Entries(run).Select(e => e.GetComponentInChildren<TextElement>()!.Text));

        // Looked up under the practice menu, so a button of the same name elsewhere cannot be
        // clicked by mistake.
        Click(run, run.World.Find("PracticeMenu")!.Transform.Find("BackButton")!.SceneObject);
        Assert.True(main.Alpha == 1f && main.BlocksInput && list.Alpha == 0f && !list.BlocksInput);

        // The Play flow is untouched: the Continue/Restart choice still opens from the main buttons.
        Click(run, run.World.Find("PlayButton")!);
        Assert.Equal(1f, run.Group("ContinueRestart").Alpha);
    }

    [Theory]
    [InlineData(0, GameScenes.Demo, "Marker")]
    [InlineData(1, GameScenes.Sandbox, "Row Sign")]
    [InlineData(2, GameScenes.Range, "PlayerController")]
    [InlineData(3, GameScenes.Scenery, "Buttons")]
    public void Each_entry_loads_its_scene(int entry, int buildIndex, string objectThere)
    {
        using var run = new GameRun(GameScenes.Menu);
        run.Runner.Step();
        Click(run, run.World.Find("PracticeButton")!);
        Click(run, Entries(run)[entry]);
        // Gives the requested scene one more frame before the checks. The build index shows which
        // scene is active, and the named object shows that its content was built.
        run.Runner.Step();
        Assert.Equal(buildIndex, run.World.Scenes.ActiveScene!.BuildIndex);
        Assert.NotNull(run.World.Find(objectThere));
    }

    [Fact]
    public void The_scenery_menu_button_leads_back_to_the_menu()
    {
        using var run = new GameRun(GameScenes.Scenery);
        run.Runner.Step();
        Click(run, run.World.Find("Menu Button")!);
        run.Runner.Step();
        Assert.Equal(GameScenes.Menu, run.World.Scenes.ActiveScene!.BuildIndex);
    }
}
