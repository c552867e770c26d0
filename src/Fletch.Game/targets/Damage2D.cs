using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>Carried by some flat targets; it reacts to nothing.</summary>
public class Damage2D : Behaviour
{
}
