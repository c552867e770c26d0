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

    /// <summary>"StageBest1" to "StageBest20": the best level total of each stage (index 0 is stage 1), written with the level's outcome.</summary>
    public static string StageBest(int levelIndex) => "StageBest" + (levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
