using Fletch.Engine.Core;

namespace Fletch.Game.Props;

/// <summary>Left on cart wheels from before <see cref="MoveCart"/> turned them; it does nothing.</summary>
public class MoveWheels : Behaviour
{
}
