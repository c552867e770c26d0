using Fletch.Engine.Core;
using Fletch.Engine.Input;

namespace Fletch.Game.Hud;

/// <summary>
/// Pauses the level through the HUD's pause gate (<see cref="UIManager.CanPause"/>, the one the
/// pause control and Esc use) when the window loses the focus — a player who switches away must
/// not come back to a lost level — and on the gamepad's Start, which like Esc also resumes.
/// Focus coming back resumes nothing: the pause menu waits for the player. Neither pauses where
/// the gate is shut: at the level's end or under a tutorial panel.
/// </summary>
public sealed class FocusPause : Behaviour
{
    public UIManager? hud;

    protected override void OnFrame()
    {
        var input = Input;
        bool start = input.GetGamepadButtonDown(GamepadButton.Start);
        if (hud is null || (!start && !input.FocusLost)) return;
        if (start && hud.isPaused) hud.ContinueBtn();
        else if (hud.CanPause) hud.PauseMenu();
    }
}
