/*
 * Lets MenuNavigator work the menu scene and records the controls it presses until another scene
 * is active. The presses must be Play and then Continue with a saved level, or Restart without
 * one, and the level scene must open on that level.
 */
using Fletch.Autoplay;
using Fletch.Game.Level;
using Fletch.Game.Scenes;
using Xunit;

namespace Fletch.Game.Tests.Autoplay;

public class MenuNavigatorTests
{
    [Theory]
    [InlineData(3, "ContinueButton", 3)]
    [InlineData(0, "RestartButton", 0)]
    public void The_bot_leaves_the_menu_through_its_controls_like_a_player(int savedLevel, string lastControl, int playedLevel)
    {
        using var run = new GameRun(scene: GameScenes.Menu, savedLevel: savedLevel);
        var navigator = new MenuNavigator(run.Runner.Input);
        var pressed = new List<string>();
        bool left = run.Runner.StepUntil(() =>
        {
            // The scene is checked before the navigator steps, so it is not run again once the
            // menu is gone. Only this line ends the wait early; otherwise it gives up after 600
            // frames.
            if (run.World.Scenes.ActiveScene!.BuildIndex != GameScenes.Menu) return true;
            navigator.Step(run.World);
            // LastPressed can keep the same name over several frames, so a name is added only when
            // it differs from the last one.
            if (navigator.LastPressed is { } name && (pressed.Count == 0 || pressed[^1] != name)) pressed.Add(name);
            return false;
        }, maxFrames: 600);
        Assert.True(left, $"still in the menu after pressing {string.Join(", ", pressed)}");
        // The notice shows until accepted once in this process, so only the first run meets it.
        if (pressed[0] == "AcceptButton") pressed.RemoveAt(0);
        Assert.Equal(["PlayButton", lastControl], pressed);
        run.Runner.Step(2);
        Assert.Equal(playedLevel, run.World.Find("LevelManager")!.GetComponent<LevelManager>()!.currentLevel);
    }
}
