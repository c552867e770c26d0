/*
 * Loads the active scene again by build index when the hub on the same object raises its restart
 * event.
 */
using Fletch.Engine.Core;

namespace Fletch.Game.Level;

/// <summary>Reloads the current scene when the hub's restart event is raised.</summary>
public sealed class GameManager_RestartLevel : Behaviour
{
    public GameManager? gameManager;

    protected override void OnEnable()
    {
        gameManager = GetComponent<GameManager>();
        if (gameManager is not null) gameManager.RestartLevelEvent += RestartLevel;
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.RestartLevelEvent -= RestartLevel;
    }

    public void RestartLevel()
    {
        // Time may be stopped here; the reloaded level's GameManager sets the scale to 1 in
        // OnCreate.
        if (Scenes.ActiveScene is { } scene) Scenes.Load(scene.BuildIndex);
    }
}
