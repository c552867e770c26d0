using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Hud;

/// <summary>
/// Pauses the level as the pause control does when the window loses the focus (a player who
/// switches away must not come back to a lost level), and on the gamepad's Start, which also
/// resumes. Focus coming back resumes nothing: the pause menu waits for the player. Neither
/// pauses where the pause control takes no input: at the level's end or under a tutorial panel.
/// </summary>
public sealed class FocusPause : Behaviour
{
    public UIManager? hud;

    GameManager? gameManager;

    protected override void OnStart() => gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();

    protected override void OnFrame()
    {
        var input = Input;
        bool start = input.GetGamepadButtonDown(GamepadButton.Start);
        if (hud is null || (!start && !input.FocusLost)) return;
        if (start && hud.isPaused) hud.ContinueBtn();
        else if (CanPause(hud)) hud.PauseMenu();
    }

    bool CanPause(UIManager manager) =>
        !manager.isPaused && gameManager is not { isGameOver: true }
        && manager.howToPlayPanel is not { ActiveSelf: true } && manager.howToHitHelmets is not { ActiveSelf: true };
}
