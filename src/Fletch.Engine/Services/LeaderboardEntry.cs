namespace Fletch.Engine.Services;

/// <summary>
/// One reported score on a local leaderboard, with the run's replays when it was recorded with
/// them, and whether the run was played with an assist.
/// </summary>
public sealed record LeaderboardEntry(long Score, DateTimeOffset Date, string Player, ScoreProof? Proof = null, bool Assisted = false);
