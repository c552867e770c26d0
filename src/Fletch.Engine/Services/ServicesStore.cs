using System.Text.Json;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Storage;

namespace Fletch.Engine.Services;

// Keeps the services' data in one JSON file in the data directory, or only in memory without one.
// The file side is the stores' own: atomic writes with a backup of the last good copy, a damaged
// file (a repeated key included) set aside with one warning, a refused write reported once.
internal sealed class ServicesStore
{
    public const string FileName = "services.json";

    readonly StoreFile? file;
    readonly Log log;

    public ServicesStore(string? dataDirectory, Log log, Func<DateTimeOffset> now)
    {
        this.log = log;
        Data = new ServicesData();
        if (dataDirectory is null) return;
        // The serializer's first use builds its metadata and compiles its code, about 20 ms that the
        // first save (at the menu's start, on a first launch) would pay: done aside, on a worker.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => JsonSerializer.SerializeToUtf8Bytes(new ServicesData(), ServicesJsonContext.Default.ServicesData), null);
        file = new StoreFile(dataDirectory, FileName, log, () => now().DateTime);
        file.Load(Read, () => Data = new ServicesData());
    }

    public ServicesData Data { get; private set; }

    public string? Path => file?.Path;

    string? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"the top level is {root.ValueKind}, not an object";
        var data = root.Deserialize(ServicesJsonContext.Default.ServicesData);
        if (data?.Leaderboards is null || data.Achievements is null
            || data.Leaderboards.Values.Any(list => list is null || list.Any(r => r is null))
            || data.Achievements.Values.Any(a => a is null))
            return "not the services' data";
        // Scores are run totals, ints of 0 or more: anything else is clamped, with one line for them all.
        int clamped = 0;
        foreach (var record in data.Leaderboards.Values.SelectMany(list => list))
        {
            long kept = Math.Clamp(record.Score, 0, int.MaxValue);
            if (kept != record.Score) clamped++;
            record.Score = kept;
        }
        if (clamped > 0) log.Warning($"{FileName}: {clamped} score(s) outside 0 to {int.MaxValue} clamped");
        Data = data;
        return null;
    }

    /// <summary>Writes the data; a refused write is reported once and the game goes on with what it has in memory.</summary>
    public void Save() => file?.Write(JsonSerializer.SerializeToUtf8Bytes(Data, ServicesJsonContext.Default.ServicesData));
}
