using Fletch.Engine.Core;
using Fletch.Engine.Input;

namespace Fletch.Game.Frontend;

/// <summary>
/// Shows and hides a group of on-screen buttons with the Tab key, a desktop convenience (a clean
/// view for screenshots). Starting from <see cref="areVisible"/> false, the first press hides them.
/// </summary>
public sealed class HideShowButtons : Behaviour
{
    public SceneObject? buttons;
    public bool areVisible;

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Tab)) return;
        buttons?.SetActive(areVisible);
        areVisible = !areVisible;
    }
}
