/*
 * Flips game time between stopped and running each time the hub on the same object raises its
 * menu-toggle event, while this component is enabled.
 */
using Fletch.Engine.Core;

namespace Fletch.Game.Level;

/// <summary>Answers the hub's menu-toggle event by stopping or restarting game time.</summary>
public sealed class GameManagerTogglePause : Behaviour
{
    public bool isPaused;
    public GameManager? gameManager;

    protected override void OnEnable()
    {
        gameManager = GetComponent<GameManager>();
        if (gameManager is not null) gameManager.MenuToggleEvent += TogglePause;
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.MenuToggleEvent -= TogglePause;
    }

    public void TogglePause()
    {
        // The choice rests on this flag, not on the clock, which UIManager also sets without
        // changing it.
        if (isPaused)
        {
            Clock.TimeScale = 1f;
            isPaused = false;
        }
        else
        {
            Clock.TimeScale = 0f;
            isPaused = true;
        }
    }
}
