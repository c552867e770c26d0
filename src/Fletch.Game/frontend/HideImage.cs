using Fletch.Engine.Core;

namespace Fletch.Game.Frontend;

/// <summary>Hides a controls picture when its scene starts.</summary>
public sealed class HideImage : Behaviour
{
    public SceneObject? controlsImage;

    protected override void OnStart() => controlsImage?.SetActive(false);
}
