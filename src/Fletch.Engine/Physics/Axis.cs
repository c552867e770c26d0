namespace Fletch.Engine.Physics;

/// <summary>A local axis, e.g. the one a capsule runs along.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
