using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Replay;
using Fletch.Game.Content;

namespace Fletch.Replay;

/// <summary>
/// Where a level's replay begins: the game version, the seed, the run it belongs to, the level,
/// the save values and play-changing settings, and the frame loop's state, all as keyed header
/// entries. <see cref="Apply"/> puts it into a fresh world before the level scene is built.
/// </summary>
public sealed class ReplayStart
{
    public const string SeedKey = "seed", RunKey = "run", LevelKey = "level", RecordedAtKey = "recordedAt", ModeKey = "mode";
    const string SavePrefix = "save.", SettingPrefix = "setting.";

    ReplayStart(ReplayEntries header, InputFrame inputBefore)
    {
        Header = header;
        InputBefore = inputBefore;
    }

    /// <summary>The input frame the world held when the level began.</summary>
    public InputFrame InputBefore { get; }

    public ReplayEntries Header { get; }

    public string Run => Header.GetString(RunKey) ?? "";

    public int Level => Header.GetInt(LevelKey) ?? 0;

    public int Seed => Header.GetInt(SeedKey) ?? 1;

    /// <summary>A save value the level started from; null when the save file did not hold it.</summary>
    public int? Saved(string key) => Header.GetInt(SavePrefix + key);

    /// <summary>Takes the start of a level in <paramref name="world"/>, just before its scene is built.</summary>
    public static ReplayStart Capture(World world, string version, string run, string mode)
    {
        var header = new ReplayEntries();
        header.Set(ReplayFile.VersionKey, version);
        header.Set(ReplayFile.InputKeysKey, Enum.GetValues<Key>().Length);
        header.Set(SeedKey, world.Random.Seed);
        header.Set(RunKey, run);
        header.Set(ModeKey, mode);
        header.Set(RecordedAtKey, DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        var save = world.SaveFile;
        header.Set(LevelKey, save.Exists(SaveKeys.CurrentLevel) ? save.Load(SaveKeys.CurrentLevel) : 0);
        foreach (var key in RecordedSettings.SaveFileKeys)
            if (save.Exists(key)) header.Set(SavePrefix + key, save.Load(key));
        var settings = world.Settings;
        foreach (var (key, kind) in RecordedSettings.All)
        {
            if (!settings.HasKey(key)) continue;
            if (kind == RecordedSettings.Kind.Float) header.Set(SettingPrefix + key, settings.GetFloat(key));
            else header.Set(SettingPrefix + key, settings.GetInt(key));
        }
        var loop = FrameLoopState.Capture(world);
        loop.WriteTo(header);
        return new ReplayStart(header, loop.InputBefore);
    }

    public static ReplayStart From(ReplayEntries header) => new(header, FrameLoopState.ReadFrom(header).InputBefore);

    /// <summary>
    /// Puts the recorded start into a world that has run no frame and loaded no scene: save
    /// values and settings (stores emptied first), the frame loop's state; returns the input
    /// frame the world held before the first recorded frame.
    /// </summary>
    public InputFrame Apply(World world)
    {
        var save = world.SaveFile;
        foreach (var key in RecordedSettings.SaveFileKeys)
        {
            if (Saved(key) is { } value) save.Save(key, value);
            else save.Delete(key);
        }
        var settings = world.Settings;
        foreach (var (key, _) in RecordedSettings.All)
        {
            switch (Header.Get(SettingPrefix + key))
            {
                case float f: settings.SetFloat(key, f); break;
                case int i: settings.SetInt(key, i); break;
                default: settings.DeleteKey(key); break;
            }
        }
        var loop = FrameLoopState.ReadFrom(Header);
        loop.Restore(world);
        return loop.InputBefore;
    }
}
