namespace Fletch.Engine.Physics;

/// <summary>What a collision callback reports about a new contact.</summary>
public sealed class Collision
{
}
