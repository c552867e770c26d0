using Fletch.Engine.Core;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>Gathers every object tagged "Bottle" at start; nothing reads the list.</summary>
public class Bottle : Behaviour
{
    public SceneObject[] bottle = [];

    protected override void OnStart()
    {
        bottle = RequireWorld().FindAllWithTag(Tags.Bottle);
    }
}
