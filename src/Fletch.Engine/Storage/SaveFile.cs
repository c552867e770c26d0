using System.Text.Json;
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Storage;

/// <summary>
/// The keyed save: ints by case-sensitive string key in one JSON object, e.g.
/// <c>{ "CurrentLevel": 3, "HighScore": 12000 }</c>. Every save or delete is written through
/// at once, atomically and flushed to the disk, so progress survives a crash right after it.
/// Values that belong together go through a <see cref="SaveBatch"/> from <see cref="BeginBatch"/>:
/// inside it saves change only memory (reads see them), and the commit writes them all in one
/// replace of the file, so a crash leaves all of them or none.
/// A damaged file is handled as described on <see cref="StoreFile"/>.
/// </summary>
public sealed class SaveFile
{
    public const string DefaultFileName = "save.json";

    readonly StoreFile file;
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    SaveBatch? openBatch;
    bool batchChanged;

    /// <summary>The full path of the save file.</summary>
    public string FilePath => file.Path;

    /// <summary>Runs between the temp write and the rename; tests throw here to stand in for a crash.</summary>
    internal Action? BeforeRename
    {
        get => file.BeforeRename;
        set => file.BeforeRename = value;
    }

    public SaveFile(string directory, Log log, string fileName = DefaultFileName)
        : this(directory, log, fileName, () => DateTime.Now)
    {
    }

    internal SaveFile(string directory, Log log, string fileName, Func<DateTime> clock)
    {
        file = new StoreFile(directory, fileName, log, clock);
        file.Load(Read, values.Clear);
        onDisk = File.Exists(file.Path);
    }

    // Whether the file holds what memory holds; false after a refused write or a load that could not put a good copy back.
    bool onDisk;

    /// <summary>
    /// Stores the value and writes the file before returning; a value the file already holds
    /// writes nothing (every level load re-saves the run total). A refused write is logged; the
    /// value stays in memory, and the next save writes again.
    /// </summary>
    public void Save(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (onDisk && values.TryGetValue(key, out int held) && held == value) return;
        values[key] = value;
        WriteOrDefer();
    }

    public int Load(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public bool Exists(string key) => values.ContainsKey(key);

    public void Delete(string key)
    {
        if (values.Remove(key)) WriteOrDefer();
    }

    /// <summary>
    /// Opens a batch: saves and deletes until its <see cref="SaveBatch.Commit"/> stay in memory and
    /// are written once by it. Disposing the batch without committing puts the values back as they
    /// were. One batch at a time.
    /// </summary>
    public SaveBatch BeginBatch()
    {
        if (openBatch is not null) throw new InvalidOperationException("a save batch is already open");
        batchChanged = false;
        openBatch = new SaveBatch(this, new Dictionary<string, int>(values, StringComparer.Ordinal));
        return openBatch;
    }

    /// <summary>Whether a batch is open.</summary>
    public bool InBatch => openBatch is not null;

    internal void Commit(SaveBatch batch)
    {
        if (batch != openBatch) return;
        openBatch = null;
        if (batchChanged) Write();
    }

    internal void Abandon(SaveBatch batch, Dictionary<string, int> before)
    {
        if (batch != openBatch) return;
        openBatch = null;
        values.Clear();
        foreach (var (key, value) in before) values[key] = value;
    }

    void WriteOrDefer()
    {
        if (openBatch is not null) batchChanged = true;
        else Write();
    }

    void Write()
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        onDisk = file.Write(StoreFile.Build(w =>
        {
            w.WriteStartObject();
            foreach (var key in keys) w.WriteNumber(key, values[key]);
            w.WriteEndObject();
        }));
    }

    string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"the top level is {root.ValueKind}, not an object";
        foreach (var p in root.EnumerateObject())
        {
            if (values.ContainsKey(p.Name)) return $"key \"{p.Name}\" appears twice";
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) return $"\"{p.Name}\" is not an int";
            values[p.Name] = v;
        }
        return null;
    }
}
