using Fletch.Engine.Core;

namespace Fletch.Game.Hud;

/// <summary>
/// On a tutorial panel: while it shows, the level waits (time scale 0), so the clock does not run
/// down under a text the player is reading. Its close control goes through the HUD, which lets
/// the clock run again once no tutorial shows.
/// </summary>
public sealed class TutorialPanel : Behaviour
{
    protected override void OnEnable() => Clock.TimeScale = 0f;
}
