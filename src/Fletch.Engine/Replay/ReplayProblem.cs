namespace Fletch.Engine.Replay;

/// <summary>Why a replay file cannot be played.</summary>
public enum ReplayProblem
{
    /// <summary>The file is missing or cannot be read.</summary>
    Unreadable,

    /// <summary>Not a replay, or its contents make no sense.</summary>
    Damaged,

    /// <summary>The file ends before its contents do.</summary>
    Truncated,

    /// <summary>The contents do not match the checksum written with them.</summary>
    Checksum,

    /// <summary>Recorded by another version of the game (or another file format).</summary>
    OtherVersion,
}
