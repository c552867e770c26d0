using Fletch.Engine.Core;
using Fletch.Engine.Input;

namespace Fletch.Game.Level;

/// <summary>
/// Shows or hides an in-level menu object and announces it through the hub's menu-toggle event
/// (which the pause toggle answers). Without <see cref="menu"/> it does nothing. A toggle is
/// requested with the M key — a key no other control of the game uses.
/// </summary>
public sealed class GameManagerToggleMenu : Behaviour
{
    public const Key ToggleKey = Key.M;

    public SceneObject? menu;
    public GameManager? gameManager;

    protected override void OnEnable()
    {
        gameManager = GetComponent<GameManager>();
        if (gameManager is not null) gameManager.GameOverEvent += ToggleMenu;
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.GameOverEvent -= ToggleMenu;
    }

    protected override void OnStart() => ToggleMenu();

    protected override void OnFrame() => CheckForMenuToggleRequest();

    public void CheckForMenuToggleRequest()
    {
        if (gameManager is null || gameManager.isGameOver) return;
        if (Input.GetKeyDown(ToggleKey)) ToggleMenu();
    }

    public void ToggleMenu()
    {
        if (menu is null || gameManager is null) return;
        menu.SetActive(!menu.ActiveSelf);
        gameManager.isMenuOn = !gameManager.isMenuOn;
        gameManager.RaiseMenuToggle();
    }
}
