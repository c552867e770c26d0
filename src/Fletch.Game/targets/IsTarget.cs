using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>Marks a target and what it is made of; nothing reads it.</summary>
public class IsTarget : Component
{
    public MaterialType matType;
}
