namespace Fletch.Game.Content;

/// <summary>
/// Keys of the run's progress in the save file. They are the file's format: a renamed key loses
/// every player's progress, so they are spelled as they always were.
/// </summary>
public static class SaveKeys
{
    public const string CurrentLevel = "CurrentLevel";
    public const string TotalScore = "TotalScore";
    public const string HighScore = "HighScore";
}
