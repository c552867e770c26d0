namespace Fletch.Engine.Services;

/// <summary>One reported score on a local leaderboard.</summary>
public sealed record LeaderboardEntry(long Score, DateTimeOffset Date, string Player);
