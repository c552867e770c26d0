using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>Marks a rock; nothing reads it.</summary>
public class IsRock : Behaviour
{
}
