using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Game.Level;

/// <summary>Carried by every level template: how many hits win it and where it stands.</summary>
public sealed class LevelObject : Behaviour
{
    /// <summary>Target hits that win the level; also the numerator of the accuracy.</summary>
    public int targetsTotal;

    /// <summary>World position at which the spawned level stands.</summary>
    public Vector3 pos;
}
