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
    ];

    /// <summary>The save-file keys a level starts from.</summary>
    public static readonly IReadOnlyList<string> SaveFileKeys = [SaveKeys.CurrentLevel, SaveKeys.TotalScore, SaveKeys.HighScore];
}
