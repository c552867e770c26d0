using Fletch.Engine.Core;

namespace Fletch.Game.Arrows;

/// <summary>Removes its own object (an arrow with all it carries) 6 seconds after it starts.</summary>
public class DestroyArrowContainer : Behaviour
{
    protected override void OnStart() => Destroy(SceneObject, 6f);
}
