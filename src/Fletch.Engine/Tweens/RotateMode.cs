namespace Fletch.Engine.Tweens;

/// <summary>How a rotation tween reads its Euler angles and turns towards them.</summary>
public enum RotateMode
{
    /// <summary>To the given angles, the shortest way round.</summary>
    Fast,
    /// <summary>To the given angles by blending the angles themselves: 0 to 270 about y turns 270°, 720 turns twice.</summary>
    FastBeyond360,
    /// <summary>Adds the angles to the start rotation about world axes.</summary>
    WorldAxisAdd,
    /// <summary>Adds the angles to the start rotation about the object's own axes.</summary>
    LocalAxisAdd,
}
