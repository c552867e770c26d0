using Fletch.Engine.Replay;

namespace Fletch.Replay;

/// <summary>The exit codes of <c>--replay</c> and <c>--verify</c> beyond 0 (done, or every file verified).</summary>
public static class ReplayExitCodes
{
    /// <summary>The file is missing or cannot be read.</summary>
    public const int Unreadable = 10;

    /// <summary>Not a replay, damaged, or cut short.</summary>
    public const int Damaged = 11;

    /// <summary>The contents do not match their checksum.</summary>
    public const int Checksum = 12;

    /// <summary>Recorded by another version of the game.</summary>
    public const int OtherVersion = 13;

    /// <summary>Verification: the input does not give the recorded outcome.</summary>
    public const int NotVerified = 14;

    public static int For(ReplayProblem problem) => problem switch
    {
        ReplayProblem.Unreadable => Unreadable,
        ReplayProblem.Checksum => Checksum,
        ReplayProblem.OtherVersion => OtherVersion,
        _ => Damaged,
    };

    /// <summary>How the one line for a problem begins.</summary>
    public static string Describe(ReplayProblem problem) => problem switch
    {
        ReplayProblem.Unreadable => "cannot read",
        ReplayProblem.Truncated => "cut short",
        ReplayProblem.Checksum => "checksum fails",
        ReplayProblem.OtherVersion => "another version",
        _ => "damaged",
    };
}
