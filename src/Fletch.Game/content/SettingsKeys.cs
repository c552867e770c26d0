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

    // ---- the player's options (Settings → Options); each absent key reads as the game's default

    /// <summary>Fullscreen (1) or a window (0, the default).</summary>
    public const string Fullscreen = "Fullscreen";

    /// <summary>The window's last position and size in desktop pixels; absent until it has been closed once.</summary>
    public const string WindowX = "WindowX";
    public const string WindowY = "WindowY";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";

    /// <summary>Loudness of everything, 0..1 (default 1).</summary>
    public const string MasterVolume = "MasterVolume";

    /// <summary>Loudness of the game's sounds under the master volume, 0..1 (default 1).</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>All sound off (1) or on (0, the default).</summary>
    public const string Mute = "Mute";

    /// <summary>Size of every panel and the HUD, 0.8..1.5 (default 1).</summary>
    public const string UiScale = "UiScale";

    /// <summary>The bow held on the right of the view (1) or the left (0, the default).</summary>
    public const string LeftHanded = "LeftHanded";

    /// <summary>Ring values and patterns on the boards, the band named on a hit (1); off (0, the default).</summary>
    public const string RingCues = "RingCues";

    /// <summary>How far the view turns while the bow is drawn, times the usual turn, 0.25..2 (default 1).</summary>
    public const string DrawSensitivity = "DrawSensitivity";

    /// <summary>The arc preview assist (1); off (0, the default). A run played with it is marked assisted.</summary>
    public const string ArcPreview = "ArcPreview";

    /// <summary>Set to 1 when a level of the current run was played with an assist; cleared when a run starts.</summary>
    public const string AssistedRun = "AssistedRun";

    public const string TotalScoreTournament1 = "TotalScoreTournment1";
    public const string TotalScoreTournament2 = "TotalScoreTournment2";
    public const string CurrentLevelTournament1 = "CurrentLevelTournment1";
    public const string CurrentLevelTournament2 = "CurrentLevelTournment2";
}
