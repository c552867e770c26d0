namespace Fletch.Game.Content;

/// <summary>The names the game is known by on the online game services.</summary>
public static class OnlineIds
{
    /// <summary>The leaderboard of run totals, reported after the final level.</summary>
    public const string Leaderboard = "high score";

    /// <summary>The achievement reported on signing in.</summary>
    public const string FirstAchievement = "Achievement01";
}
