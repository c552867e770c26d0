namespace Fletch.Game.Content;

/// <summary>The tags the game's objects carry and its components compare against.</summary>
public static class Tags
{
    public const string Arrow = "arrow";
    public const string Player = "Player";
    public const string Bow = "Bow";
    public const string GameManager = "GameManager";
}
