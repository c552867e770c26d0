namespace Fletch.Game.Content;

/// <summary>
/// Keys of the settings store. They are the store's format, misspellings included: a corrected
/// key would forget every player's settings.
/// </summary>
public static class SettingsKeys
{
    /// <summary>How far the view turns for a drag.</summary>
    public const string SensitivityTouch = "SensativityTouch";

    /// <summary>Set once the how-to-play panel has been shown.</summary>
    public const string ShowTut = "ShowTut";

    /// <summary>Set once the helmet tutorial has been shown.</summary>
    public const string ShowHelmetTut = "ShowHelmetTut";

    /// <summary>Camera effects on (1) or off (0).</summary>
    public const string Effects = "effects";

    /// <summary>How a level is aimed: 0 touch (drag to turn, the default), 1 mouse (a locked pointer turns the view).</summary>
    public const string ControlScheme = "ControlScheme";

    public const string TotalScoreTournament1 = "TotalScoreTournment1";
    public const string TotalScoreTournament2 = "TotalScoreTournment2";
    public const string CurrentLevelTournament1 = "CurrentLevelTournment1";
    public const string CurrentLevelTournament2 = "CurrentLevelTournment2";
}
