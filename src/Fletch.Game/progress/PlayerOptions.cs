using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Storage;
using Fletch.Game.Content;

namespace Fletch.Game.Progress;

/// <summary>
/// The player's options in the settings store (keys in <see cref="SettingsKeys"/>), read with
/// their ranges enforced: an absent key is the game's default, which is the game as it plays
/// untouched; a stored value outside its range (or not a number) is clamped, written back and
/// warned about once. <see cref="Apply"/> puts the sound and UI options into the world; every
/// scene build calls it, so a change stored in the menu reaches every scene after it.
/// </summary>
public static class PlayerOptions
{
    public const float MinUiScale = 0.8f, MaxUiScale = 1.5f;
    public const float MinDrawSensitivity = 0.25f, MaxDrawSensitivity = 2f;

    public static float MasterVolume(SettingsStore s, Log log) => ReadFloat(s, log, SettingsKeys.MasterVolume, 0f, 1f, 1f);

    public static float EffectsVolume(SettingsStore s, Log log) => ReadFloat(s, log, SettingsKeys.EffectsVolume, 0f, 1f, 1f);

    public static bool Muted(SettingsStore s, Log log) => ReadFlag(s, log, SettingsKeys.Mute);

    public static float UiScale(SettingsStore s, Log log) => ReadFloat(s, log, SettingsKeys.UiScale, MinUiScale, MaxUiScale, 1f);

    public static bool LeftHanded(SettingsStore s, Log log) => ReadFlag(s, log, SettingsKeys.LeftHanded);

    public static bool RingCues(SettingsStore s, Log log) => ReadFlag(s, log, SettingsKeys.RingCues);

    public static float DrawSensitivity(SettingsStore s, Log log) =>
        ReadFloat(s, log, SettingsKeys.DrawSensitivity, MinDrawSensitivity, MaxDrawSensitivity, 1f);

    public static bool ArcPreview(SettingsStore s, Log log) => ReadFlag(s, log, SettingsKeys.ArcPreview);

    public static bool Fullscreen(SettingsStore s, Log log) => ReadFlag(s, log, SettingsKeys.Fullscreen);

    /// <summary>Sound and UI scale into the world, from the store (a world without a data directory keeps its defaults).</summary>
    public static void Apply(World world)
    {
        if (world.Options.DataDirectory is null) return;
        var s = world.Settings;
        var log = world.Log;
        world.Audio.MasterVolume = MasterVolume(s, log);
        world.Audio.EffectsVolume = EffectsVolume(s, log);
        world.Audio.Muted = Muted(s, log);
        world.UI.ScaleFactor = UiScale(s, log);
    }

    public static void SetFlag(SettingsStore s, string key, bool on) => s.SetInt(key, on ? 1 : 0);

    static bool ReadFlag(SettingsStore s, Log log, string key)
    {
        if (!s.HasKey(key)) return false;
        int stored = s.GetInt(key, int.MinValue);
        if (stored is 0 or 1) return stored == 1;
        log.Warning($"settings: \"{key}\" holds {(stored == int.MinValue ? "no whole number" : stored.ToString(CultureInfo.InvariantCulture))}; it is read as off");
        s.SetInt(key, 0);
        return false;
    }

    static float ReadFloat(SettingsStore s, Log log, string key, float min, float max, float fallback)
    {
        if (!s.HasKey(key)) return fallback;
        float stored = s.GetFloat(key, float.NaN);
        if (stored >= min && stored <= max) return stored;
        float kept = float.IsNaN(stored) ? fallback : Math.Clamp(stored, min, max);
        log.Warning(string.Create(CultureInfo.InvariantCulture, $"settings: \"{key}\" {stored} is outside {min} to {max}; using {kept}"));
        s.SetFloat(key, kept);
        return kept;
    }
}
