using Fletch.Engine.Core;

namespace Fletch.Game.Arrows;

/// <summary>Removes its own object 2 seconds after it starts.</summary>
public class DesactivateArrow : Behaviour
{
    protected override void OnStart() => Destroy(SceneObject, 2f);
}
