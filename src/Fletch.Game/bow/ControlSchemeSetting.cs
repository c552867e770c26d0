using Fletch.Engine.Diagnostics;
using Fletch.Engine.Storage;
using Fletch.Game.Content;

namespace Fletch.Game.Bow;

/// <summary>Reads and writes the stored <see cref="ControlScheme"/>; an unknown stored value reads as touch, with one warning.</summary>
public static class ControlSchemeSetting
{
    public static ControlScheme Read(SettingsStore settings, Log log)
    {
        int stored = settings.GetInt(SettingsKeys.ControlScheme, (int)ControlScheme.Touch);
        if (stored is (int)ControlScheme.Touch or (int)ControlScheme.Mouse) return (ControlScheme)stored;
        // Written back as touch, so the warning comes once and not with every level.
        log.Warning($"settings: \"{SettingsKeys.ControlScheme}\" holds {stored}, which is no control scheme; touch is used");
        settings.SetInt(SettingsKeys.ControlScheme, (int)ControlScheme.Touch);
        return ControlScheme.Touch;
    }

    public static void Write(SettingsStore settings, ControlScheme scheme) => settings.SetInt(SettingsKeys.ControlScheme, (int)scheme);
}
