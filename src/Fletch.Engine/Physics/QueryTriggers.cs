namespace Fletch.Engine.Physics;

/// <summary>Whether a cast reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Triggers are invisible to the cast (the default).</summary>
    Ignore,

    /// <summary>Triggers are hit like solid colliders.</summary>
    Collide,
}
