namespace Fletch.Engine.Services;

/// <summary>What backs a reported score: the run it closed and that run's replay files (names in the replays folder).</summary>
public sealed record ScoreProof(string Run, IReadOnlyList<string> Replays);
