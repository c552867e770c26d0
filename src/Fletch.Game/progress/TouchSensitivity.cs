using Fletch.Engine.Diagnostics;
using Fletch.Engine.Storage;
using Fletch.Game.Content;

namespace Fletch.Game.Progress;

/// <summary>
/// The touch-drag sensitivity, "SensativityTouch" in the settings store. A stored value is kept to
/// the menu slider's range: one outside it (or not a number) is clamped on read, written back and
/// warned about once. No stored value reads as 0: the view does not turn until one is set.
/// </summary>
public static class TouchSensitivity
{
    public const string Key = SettingsKeys.SensitivityTouch;
    public const float Min = 0.2f;
    public const float Max = 3f;
    public const float Default = 1.2f;

    public static float Read(SettingsStore settings, Log log)
    {
        if (!settings.HasKey(Key)) return 0f;
        float stored = settings.GetFloat(Key, float.NaN);
        if (stored is >= Min and <= Max) return stored;
        float kept = float.IsNaN(stored) ? Default : Math.Clamp(stored, Min, Max);
        log.Warning($"settings: {Key} {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside {Min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {Max.ToString(System.Globalization.CultureInfo.InvariantCulture)}; using {kept.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        settings.SetFloat(Key, kept);
        return kept;
    }
}
