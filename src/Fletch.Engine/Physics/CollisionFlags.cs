namespace Fletch.Engine.Physics;

/// <summary>Which parts of a character mover's capsule touched something during one move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>Something around the middle: a wall or a slope too steep to walk.</summary>
    Sides = 1,

    /// <summary>Something overhead: a ceiling.</summary>
    Above = 2,

    /// <summary>Walkable ground under the feet.</summary>
    Below = 4,
}
