using Fletch.Engine.Core;

namespace Fletch.Game.Level;

/// <summary>Loads the menu scene (build index 0) when the hub's go-to-menu event is raised.</summary>
public sealed class GameManager_GotoMenuScene : Behaviour
{
    public GameManager? gameManager;

    protected override void OnEnable()
    {
        gameManager = GetComponent<GameManager>();
        if (gameManager is not null) gameManager.GotoMenuEvent += GotoMenuScene;
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.GotoMenuEvent -= GotoMenuScene;
    }

    public void GotoMenuScene() => Scenes.Load(0);
}
