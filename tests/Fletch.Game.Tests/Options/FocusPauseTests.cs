/*
 * Drives a level frame by frame through simulated input and checks what pauses it: losing the
 * focus, and the gamepad's Start button, which also resumes. The pause is read from
 * UIManager.isPaused, the clock's TimeScale and the pause panel's Alpha. Input set on the runner
 * is acted on in a following Step, so the tests change the input, step, then assert.
 */
using Fletch.Engine.Input;
using Fletch.Game.Hud;
using Fletch.Game.Level;
using Xunit;

namespace Fletch.Game.Tests.Options;

public class FocusPauseTests
{
    [Fact]
    public void Losing_the_focus_pauses_with_the_pause_menu_and_its_return_resumes_nothing()
    {
        using var run = new GameRun();
        run.Runner.Step(40);
        run.Runner.Input.Focused = false;
        run.Runner.Step();
        Assert.True(UIManager.Instance!.isPaused);
        Assert.Equal((0f, 1f), (run.World.Clock.TimeScale, run.Group("PanelPauseMenu").Alpha));
        // Getting the focus back must not undo the pause, so the game stays stopped until the
        // player resumes it.
        run.Runner.Input.Focused = true;
        run.Runner.Step(30);
        Assert.True(UIManager.Instance!.isPaused);
        Assert.Equal(0f, run.World.Clock.TimeScale);
    }

    [Fact]
    public void Start_pauses_and_resumes_like_Esc()
    {
        using var run = new GameRun();
        run.Runner.Step(40);
        run.Runner.Input.ConnectGamepad();
        run.Runner.Input.HoldGamepad(GamepadButton.Start);
        run.Runner.Step();
        Assert.True(UIManager.Instance!.isPaused);
        // Letting go for a frame makes the second hold a new press, which toggles the pause off.
        run.Runner.Input.ReleaseGamepad(GamepadButton.Start);
        run.Runner.Step();
        run.Runner.Input.HoldGamepad(GamepadButton.Start);
        run.Runner.Step();
        Assert.False(UIManager.Instance!.isPaused);
        Assert.Equal(1f, run.World.Clock.TimeScale);
    }

    [Fact]
    public void Neither_pauses_under_a_tutorial_nor_after_the_level_is_over()
    {
        // This run is disposed before the next begins, as both are read through the static
        // UIManager.Instance.
        using (var tutorial = new GameRun(firstPlay: true))
        {
            tutorial.Runner.Step(5);
            Assert.True(UIManager.Instance!.TutorialShowing);
            tutorial.Runner.Input.Focused = false;
            tutorial.Runner.Step();
            Assert.False(UIManager.Instance!.isPaused);
            Assert.Equal(0f, tutorial.Group("PanelPauseMenu").Alpha);
        }

        using var run = new GameRun();
        var levels = run.OwnLevels();
        // With one target needed, the single Hit(500) below is enough to end the level.
        levels.levelToLoad[0].GetComponent<LevelObject>()!.targetsTotal = 1;
        run.Runner.Step(40);
        run.Hub.shotsFired = 1;
        run.Hit(500);
        Assert.True(run.Hub.isGameOver);
        run.Runner.Input.Focused = false;
        run.Runner.Input.ConnectGamepad();
        run.Runner.Input.HoldGamepad(GamepadButton.Start);
        run.Runner.Step(2);
        Assert.False(UIManager.Instance!.isPaused);
    }
}
