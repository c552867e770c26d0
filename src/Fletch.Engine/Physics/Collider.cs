using Fletch.Engine.Core;

namespace Fletch.Engine.Physics;

/// <summary>A collision shape on a scene object.</summary>
public abstract class Collider : Behaviour
{
}
