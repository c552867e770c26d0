using Fletch.Engine.Core;
using Fletch.Game.Level;

namespace Fletch.Game.Enemies;

/// <summary>
/// Beside the level hub: at game over, won or lost, it raises "destroy", so that no enemy arrow
/// flies on or stays stuck behind the results.
/// </summary>
public sealed class ClearEnemyArrows : Behaviour
{
    GameManager? gameManager;
    GameManagerEventHandler? onGameOver;

    protected override void OnEnable()
    {
        gameManager = GetComponent<GameManager>();
        onGameOver ??= ClearAll;
        if (gameManager is not null) gameManager.GameOverEvent += onGameOver;
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.GameOverEvent -= onGameOver;
    }

    public void ClearAll() => EventManager.TriggerEvent(EnemyProjectile.DestroyEvent);
}
