using Fletch.Engine.Core;

namespace Fletch.Game.Enemies;

/// <summary>Marks the player that enemies shoot at; it carries no data and keeps no score.</summary>
public sealed class PlayerHealth : Behaviour
{
}
