using Fletch.Engine.Core;

namespace Fletch.Game.Frontend;

/// <summary>A control that loads a scene by build index (the practice chooser's entries, the way back to the menu).</summary>
public sealed class SceneLink : Behaviour
{
    public int buildIndex;

    public void Load() => Scenes.Load(buildIndex);
}
