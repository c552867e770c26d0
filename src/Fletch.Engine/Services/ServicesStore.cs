using System.Globalization;
using System.Text.Json;
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Services;

// Keeps the services' data in one JSON file in the data directory, or only in memory without one.
// Writes are atomic: a temporary file beside it is written, flushed to disk, then renamed over it.
// A file that cannot be read as our data is renamed aside with a time stamp, reported once, and
// the services start empty. (The engine's shared atomic-file helper replaces WriteAtomically once it lands.)
internal sealed class ServicesStore
{
    public const string FileName = "services.json";

    static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    readonly string? path;
    readonly Log log;
    readonly Func<DateTimeOffset> now;

    public ServicesStore(string? dataDirectory, Log log, Func<DateTimeOffset> now)
    {
        path = dataDirectory is null ? null : System.IO.Path.Combine(dataDirectory, FileName);
        this.log = log;
        this.now = now;
        Data = Load();
    }

    public ServicesData Data { get; private set; }

    public string? Path => path;

    ServicesData Load()
    {
        if (path is null || !File.Exists(path)) return new ServicesData();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot read the services file {path}: {e.Message}; starting without saved scores and achievements");
            return new ServicesData();
        }
        try
        {
            var data = JsonSerializer.Deserialize<ServicesData>(text, json);
            if (data?.Leaderboards is null || data.Achievements is null || data.Leaderboards.Values.Any(list => list is null || list.Any(r => r is null)))
                throw new JsonException("not the services' data");
            return data;
        }
        catch (JsonException e)
        {
            SetAside(e.Message);
            return new ServicesData();
        }
    }

    void SetAside(string why)
    {
        string stamp = now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path!, aside);
            log.Warning($"the services file was damaged ({why}); kept it as {System.IO.Path.GetFileName(aside)} and started empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the services file was damaged ({why}) and could not be set aside ({e.Message}); started empty");
        }
    }

    /// <summary>Writes the data; a failure is logged and the game goes on with what it has in memory.</summary>
    public void Save()
    {
        if (path is null) return;
        try
        {
            WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(Data, json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot write the services file {path}: {e.Message}");
        }
    }

    static void WriteAtomically(string target, byte[] bytes)
    {
        string temp = target + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, target, overwrite: true);
    }
}
