/*
 * Gives the storage tests everything a store needs, so that opening one twice over the same
 * directory acts as a restart. Every log line lands in one list, whichever store wrote it.
 */
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Storage;

namespace Fletch.Engine.Tests.Storage;

/// <summary>A temp data directory, a log that keeps its lines, and a fixed clock for set-aside names.</summary>
public sealed class StoreFixture : IDisposable
{
    public static readonly DateTime Now = new(2025, 3, 4, 5, 6, 7);
    /// <summary>
    /// Now written as year, month, day, then time; the two must change together.
    /// </summary>
    public const string Stamp = "20250304-050607";

    public TempDirectory Dir { get; } = new();
    public Log Log { get; } = Log.Silent();
    public List<(LogLevel Level, string Line)> Lines { get; } = [];

    /// <summary>
    /// Subscribes before any store can be built, so lines logged while loading are caught too.
    /// </summary>
    public StoreFixture() => Log.LineWritten += (level, line) => Lines.Add((level, line));

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line);

    public SettingsStore Settings() => new(Dir.Path, Log, SettingsStore.DefaultFileName, () => Now);

    public SaveFile Save() => new(Dir.Path, Log, SaveFile.DefaultFileName, () => Now);

    public void Dispose()
    {
        Log.Dispose();
        Dir.Dispose();
    }
}
