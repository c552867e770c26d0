using Fletch.Game.Content;

namespace Fletch.Replay;

/// <summary>
/// The settings that change how a level plays, recorded at the start of every replay and put
/// back before it plays. A setting the store does not hold is left out, and stays absent on
/// playback (the tutorial keys count by their presence). A new setting that changes play is one
/// more line here.
/// </summary>
public static class RecordedSettings
{
    public enum Kind { Int, Float }

    public static readonly IReadOnlyList<(string Key, Kind Kind)> All =
    [
        (SettingsKeys.SensitivityTouch, Kind.Float),
        (SettingsKeys.ShowTut, Kind.Int),
        (SettingsKeys.ShowHelmetTut, Kind.Int),
        (SettingsKeys.ArcPreview, Kind.Int),
        // Where the arrow leaves from, how far a drawn turn goes and where the HUD's controls lie.
        (SettingsKeys.LeftHanded, Kind.Int),
        (SettingsKeys.DrawSensitivity, Kind.Float),
        (SettingsKeys.UiScale, Kind.Float),
    ];

    /// <summary>The save-file keys a level starts from.</summary>
    public static readonly IReadOnlyList<string> SaveFileKeys = [SaveKeys.CurrentLevel, SaveKeys.TotalScore, SaveKeys.HighScore];
}
