namespace Fletch.Engine.Animation;

/// <summary>What a clip does when its time runs past either end.</summary>
public enum WrapMode
{
    /// <summary>Take the player's wrap mode (and <see cref="Once"/> when that is default too).</summary>
    Default,
    /// <summary>At its end the clip stops and rewinds to time 0.</summary>
    Once,
    /// <summary>Starts again from the other end; normalised time keeps growing.</summary>
    Loop,
    /// <summary>Holds the end pose and keeps playing, at normalised time 1 (0 when playing backwards).</summary>
    ClampForever,
}
