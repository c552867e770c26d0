namespace Fletch.Engine.Replay;

/// <summary>A replay file that cannot be played, and why.</summary>
public sealed class ReplayFormatException(ReplayProblem problem, string message) : Exception(message)
{
    public ReplayProblem Problem { get; } = problem;
}
