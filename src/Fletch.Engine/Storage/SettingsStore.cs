using System.Text.Json;
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Storage;

/// <summary>
/// Player settings: typed ints, floats and strings by key, kept in one readable JSON file in
/// the data directory:
/// <code>
/// {
///   "ints": { "ShowTut": 1 },
///   "floats": { "SensativityTouch": 1.2 },
///   "strings": { }
/// }
/// </code>
/// A key holds one value of one type; setting it with another type replaces it, and reading
/// it as another type gives the default. Floats that JSON cannot hold are written as the
/// strings "NaN", "Infinity" and "-Infinity". Sets only mark the store dirty; the owner calls
/// <see cref="Tick"/> every frame and the file is written 0.25 s of real time after the first
/// unsaved change, so a burst of sets costs one write. <see cref="Flush"/> on quit.
/// A damaged file is handled as described on <see cref="StoreFile"/>.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings.json";

    /// <summary>How long after the first unsaved change the file is written.</summary>
    public const double WriteDelay = 0.25;

    /// <summary>How long to wait before trying again after the disk refused a write.</summary>
    const double RetryDelay = 5.0;

    readonly StoreFile file;
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    bool dirty;
    bool writeScheduled;
    double writeDue;

    /// <summary>The full path of the settings file.</summary>
    public string FilePath => file.Path;

    /// <summary>Whether there are changes not yet written.</summary>
    public bool IsDirty => dirty;

    /// <summary>Writes attempted so far; tests watch the coalescing with it.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>Runs between the temp write and the rename; tests throw here to stand in for a crash.</summary>
    internal Action? BeforeRename
    {
        get => file.BeforeRename;
        set => file.BeforeRename = value;
    }

    public SettingsStore(string directory, Log log, string fileName = DefaultFileName)
        : this(directory, log, fileName, () => DateTime.Now)
    {
    }

    internal SettingsStore(string directory, Log log, string fileName, Func<DateTime> clock)
    {
        file = new StoreFile(directory, fileName, log, clock);
        file.Load(Read, Clear);
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool moved = floats.Remove(key) | strings.Remove(key);
        if (!moved && ints.TryGetValue(key, out int old) && old == value) return;
        ints[key] = value;
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool moved = ints.Remove(key) | strings.Remove(key);
        if (!moved && floats.TryGetValue(key, out float old) && old.Equals(value)) return;
        floats[key] = value;
        MarkDirty();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        bool moved = ints.Remove(key) | floats.Remove(key);
        if (!moved && strings.TryGetValue(key, out string? old) && old == value) return;
        strings[key] = value;
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count == 0) return;
        Clear();
        MarkDirty();
    }

    void MarkDirty() => dirty = true;

    /// <summary>Called every frame with the real (unscaled) time; writes once the delay after the first change has passed.</summary>
    public void Tick(double realTime)
    {
        if (!dirty) return;
        if (!writeScheduled)
        {
            writeScheduled = true;
            writeDue = realTime + WriteDelay;
            return;
        }
        if (realTime < writeDue) return;
        if (!WriteNow()) writeDue = realTime + RetryDelay;
    }

    /// <summary>Writes the file now, dirty or not.</summary>
    public void Save() => WriteNow();

    /// <summary>Writes the file if anything changed since the last write; call on quit.</summary>
    public void Flush()
    {
        if (dirty) WriteNow();
    }

    bool WriteNow()
    {
        WriteCount++;
        if (!file.Write(StoreFile.Build(WriteJson))) return false;
        dirty = false;
        writeScheduled = false;
        return true;
    }

    void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (var key in SortedKeys(ints.Keys)) w.WriteNumber(key, ints[key]);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var key in SortedKeys(floats.Keys))
        {
            float v = floats[key];
            if (float.IsFinite(v)) w.WriteNumber(key, v);
            else w.WriteString(key, float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var key in SortedKeys(strings.Keys)) w.WriteString(key, strings[key]);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    // Sorted so the file reads the same from run to run and diffs cleanly.
    static string[] SortedKeys(IEnumerable<string> keys)
    {
        var sorted = keys.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        return sorted;
    }

    void Clear()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
    }

    string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"the top level is {root.ValueKind}, not an object";
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" is not an object";
            string? problem = section.Name switch
            {
                "ints" => ReadInts(section.Value),
                "floats" => ReadFloats(section.Value),
                "strings" => ReadStrings(section.Value),
                _ => $"unknown section \"{section.Name}\"",
            };
            if (problem != null) return problem;
        }
        return null;
    }

    string? ReadInts(JsonElement section)
    {
        foreach (var p in section.EnumerateObject())
        {
            if (HasKey(p.Name)) return $"key \"{p.Name}\" appears twice";
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) return $"int \"{p.Name}\" is not an int";
            ints[p.Name] = v;
        }
        return null;
    }

    string? ReadFloats(JsonElement section)
    {
        foreach (var p in section.EnumerateObject())
        {
            if (HasKey(p.Name)) return $"key \"{p.Name}\" appears twice";
            float v;
            if (p.Value.ValueKind == JsonValueKind.Number)
            {
                if (!p.Value.TryGetSingle(out v) || !float.IsFinite(v)) return $"float \"{p.Name}\" is out of range";
            }
            else if (p.Value.ValueKind == JsonValueKind.String)
            {
                switch (p.Value.GetString())
                {
                    case "NaN": v = float.NaN; break;
                    case "Infinity": v = float.PositiveInfinity; break;
                    case "-Infinity": v = float.NegativeInfinity; break;
                    default: return $"float \"{p.Name}\" is not a number";
                }
            }
            else
            {
                return $"float \"{p.Name}\" is not a number";
            }
            floats[p.Name] = v;
        }
        return null;
    }

    string? ReadStrings(JsonElement section)
    {
        foreach (var p in section.EnumerateObject())
        {
            if (HasKey(p.Name)) return $"key \"{p.Name}\" appears twice";
            if (p.Value.ValueKind != JsonValueKind.String) return $"string \"{p.Name}\" is not a string";
            strings[p.Name] = p.Value.GetString()!;
        }
        return null;
    }
}
