namespace Fletch.Engine.Services;

/// <summary>One reported score on a local leaderboard, with the run's replays when it was recorded with them.</summary>
public sealed record LeaderboardEntry(long Score, DateTimeOffset Date, string Player, ScoreProof? Proof = null);
