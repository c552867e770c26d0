/*
 * Checks the in-level menu toggle and the hub's restart and go-to-menu events. A toggle flips the
 * menu's visibility and the time scale together, and it can come from the first frame, a fresh key
 * press or a game over. Without a menu object none of this happens.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Game.Level;
using Xunit;

namespace Fletch.Game.Tests.Level;

public class MenuToggleTests
{
    [Fact]
    public void With_a_menu_the_start_toggle_hides_it_and_pauses_and_the_key_toggles_back()
    {
        using var level = new LevelFixture([2], extra: w =>
        {
            var menu = w.CreateObject("InLevelMenu");
            // Assigned while the scene is built, because the start toggle runs on the first step
            // and needs the menu by then.
            w.Find("GameManager")!.GetComponent<GameManagerToggleMenu>()!.menu = menu;
        });
        level.Runner.Step();
        var menu = level.Hub.GetComponent<GameManagerToggleMenu>()!.menu!;
        Assert.False(menu.ActiveSelf);
        Assert.True(level.Hub.isMenuOn);
        Assert.Equal(0f, level.World.Clock.TimeScale);

        // Time stands still here, yet a step still reads the key, which is how the pause can be
        // ended.
        level.Runner.Input.Hold(GameManagerToggleMenu.ToggleKey);
        level.Runner.Step();
        level.Runner.Step(); // held, not pressed again
        Assert.True(menu.ActiveSelf);
        Assert.Equal(1f, level.World.Clock.TimeScale);

        // The key is let go for a frame so that the next hold is a new press; otherwise the
        // unchanged menu would say nothing about isGameOver.
        level.Runner.Input.Release(GameManagerToggleMenu.ToggleKey);
        level.Hub.isGameOver = true;
        level.Runner.Step();
        level.Runner.Input.Hold(GameManagerToggleMenu.ToggleKey);
        level.Runner.Step();
        Assert.True(menu.ActiveSelf); // no toggles once the level is over
        level.Hub.CallGameOverEvent();
        Assert.False(menu.ActiveSelf); // but each game over toggles once
    }

    [Fact]
    public void Without_a_menu_nothing_changes()
    {
        using var level = new LevelFixture([2]);
        level.Runner.Input.Hold(GameManagerToggleMenu.ToggleKey);
        level.Runner.Step(3);
        Assert.False(level.Hub.isMenuOn);
        Assert.Equal(1f, level.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true, "level")]
    [InlineData(false, "menu")]
    public void Restart_reloads_the_level_and_go_to_menu_loads_the_menu(bool restart, string expected)
    {
        using var level = new LevelFixture([2]);
        // Kept for the comparison at the end, since level.Hub looks the hub up anew after the
        // reload.
        var first = level.Hub;
        if (restart) first.CallRestartLevelEvent();
        else first.CallEventGotoMenu();
        level.Runner.Step();
        Assert.Equal(expected, level.World.Scenes.ActiveScene!.Name);
        if (restart) Assert.NotSame(first, level.Hub);
    }
}
