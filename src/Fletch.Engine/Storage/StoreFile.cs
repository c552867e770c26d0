using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Storage;

/// <summary>
/// The file side of a key-value store: one JSON file, read once at start and replaced whole
/// on each write. Before each replace the previous good contents go to <c>&lt;name&gt;.bak</c>
/// (itself written atomically), so a file that is later found damaged can be set aside as
/// <c>&lt;name&gt;.damaged-&lt;yyyyMMdd-HHmmss&gt;</c> and the store can go on from the backup.
/// Nothing here throws: read problems become one warning line; a refused write is reported to
/// the log's <see cref="Log.WriteRefused"/>, one warning for a whole spell of refusals.
/// A file may start with a UTF-8 byte-order mark. A directory or a link in place of the file, or
/// a file past <see cref="MaxBytes"/>, counts as damaged: it is set aside, never followed or read.
/// </summary>
internal sealed class StoreFile
{
    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys and strings stay readable; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Far beyond any file of ours; a larger one is not read into memory.</summary>
    public const long MaxBytes = 1024 * 1024;

    readonly Log log;
    readonly Func<DateTime> clock;
    // The contents last read or written successfully: what the backup receives before the next replace.
    byte[]? lastGood;

    public string Name { get; }
    public string Path { get; }
    public string BackupPath => Path + ".bak";

    /// <summary>Runs between the temp write and the rename; tests throw here to stand in for a crash.</summary>
    public Action? BeforeRename { get; set; }

    public StoreFile(string directory, string fileName, Log log, Func<DateTime> clock)
    {
        this.log = log;
        this.clock = clock;
        Name = fileName;
        Path = System.IO.Path.Combine(directory, fileName);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Reported by the first write that needs it.
        }
    }

    /// <summary>
    /// Loads the file through <paramref name="read"/>, which fills the store from the root element
    /// and returns null, or returns what is wrong. <paramref name="reset"/> empties the store; it runs
    /// before every attempt so a half-read file leaves nothing behind. A missing file leaves the store empty.
    /// </summary>
    public void Load(Func<JsonElement, string?> read, Action reset)
    {
        reset();
        if (!Present(Path)) return;
        string? problem;
        byte[]? bytes = TryReadBytes(Path, out problem);
        if (bytes != null)
        {
            problem = TryParse(bytes, read, reset);
            if (problem == null)
            {
                lastGood = bytes;
                return;
            }
        }

        string aside = SetAside();
        string outcome;
        byte[]? backup = Present(BackupPath) ? TryReadBytes(BackupPath, out _) : null;
        if (backup != null && TryParse(backup, read, reset) == null)
        {
            lastGood = backup;
            // Put the good copy back in place now, so the next start finds it even if nothing is saved.
            outcome = WriteBytes(backup, quiet: true)
                ? $"restored the last good copy from {Name}.bak"
                : $"using the last good copy from {Name}.bak (it could not be put back yet)";
        }
        else
        {
            reset();
            outcome = backup != null || Present(BackupPath)
                ? $"{Name}.bak is unusable too; starting from defaults"
                : "no backup; starting from defaults";
        }
        log.Warning($"{Name} is damaged ({problem}); {aside}; {outcome}");
    }

    // Anything at the path, a dangling link included.
    static bool Present(string path)
    {
        try
        {
            return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    static byte[]? TryReadBytes(string path, out string? problem)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is { } target)
            {
                problem = $"it is a link to {target}, not followed";
                return null;
            }
            if (Directory.Exists(path))
            {
                problem = "it is a directory";
                return null;
            }
            if (info.Length > MaxBytes)
            {
                problem = $"{info.Length} bytes, more than {MaxBytes}";
                return null;
            }
            problem = null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "cannot be read: " + OneLine(e.Message);
            return null;
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    static string? TryParse(byte[] bytes, Func<JsonElement, string?> read, Action reset)
    {
        reset();
        try
        {
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
            using var document = JsonDocument.Parse(text);
            string? problem = read(document.RootElement);
            if (problem != null) reset();
            return problem;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException or NotSupportedException)
        {
            reset();
            return OneLine(e.Message);
        }
    }

    string SetAside()
    {
        string stem = $"{Path}.damaged-{clock():yyyyMMdd-HHmmss}";
        string target = stem;
        for (int n = 2; Present(target) && n < 1000; n++) target = $"{stem}-{n}";
        try
        {
            // A link or a directory is moved as itself: nothing it points at is touched.
            if (Directory.Exists(Path) && new FileInfo(Path).LinkTarget is null) Directory.Move(Path, target);
            else File.Move(Path, target, overwrite: false);
            return "kept aside as " + System.IO.Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not be set aside: " + OneLine(e.Message);
        }
    }

    /// <summary>Backs up the last good contents, then replaces the file. False when the disk refused.</summary>
    public bool Write(byte[] bytes) => WriteBytes(bytes, quiet: false);

    bool WriteBytes(byte[] bytes, bool quiet)
    {
        try
        {
            if (lastGood != null && !ReferenceEquals(lastGood, bytes)) AtomicFile.Write(BackupPath, lastGood, null);
            AtomicFile.Write(Path, bytes, BeforeRename);
            lastGood = bytes;
            log.WriteAccepted(Name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!quiet) log.WriteRefused(Name, e.Message);
            return false;
        }
    }

    /// <summary>Builds a readable, indented JSON document.</summary>
    public static byte[] Build(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            write(writer);
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
