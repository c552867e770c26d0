using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>Marks an object whose targets swing the shot camera to the arrow that strikes them.</summary>
public class IsCameraObject : Component
{
}
