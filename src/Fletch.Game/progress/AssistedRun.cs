using Fletch.Engine.Storage;
using Fletch.Game.Content;

namespace Fletch.Game.Progress;

/// <summary>
/// Whether the run under way has been played with an assist ("AssistedRun" in the settings
/// store): cleared when a run starts at the first level, set by any level played with the arc
/// preview, and read when the run's score goes to the leaderboard, which marks it assisted.
/// </summary>
public static class AssistedRun
{
    public static bool IsMarked(SettingsStore settings) => settings.GetInt(SettingsKeys.AssistedRun) == 1;

    /// <summary>A level starts: at the first level a new run begins unassisted; an assist in play marks the run.</summary>
    public static void LevelStarts(SettingsStore settings, bool firstLevel, bool assisted)
    {
        if (assisted) settings.SetInt(SettingsKeys.AssistedRun, 1);
        else if (firstLevel && settings.HasKey(SettingsKeys.AssistedRun)) settings.SetInt(SettingsKeys.AssistedRun, 0);
    }
}
