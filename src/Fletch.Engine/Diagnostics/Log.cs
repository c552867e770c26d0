using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Fletch.Engine.Diagnostics;

/// <summary>
/// The game's log: one line per event, <c>[game-time] level: message</c>, to the console
/// (stderr by default) and to <c>fletch.log</c> in the data directory when one is given.
/// Debug lines are the components' own diagnostics, some written every frame, so they are
/// dropped before any formatting unless the log is verbose: <c>log.Debug($"...")</c> builds
/// nothing when it is off.
/// <para>
/// The file is kept small: when a line would take it past <see cref="DefaultFileCap"/> it becomes
/// <c>fletch.log.1</c> (replacing the one before) and a new file starts, so the log and its one
/// predecessor each stay under the cap. A log file that is a link is not followed: the log then
/// goes to the console only. A refused write (a full disk) is reported through
/// <see cref="WriteRefused"/> and the line is dropped from the file; later lines are tried again.
/// </para>
/// </summary>
public sealed class Log : IDisposable
{
    readonly Func<double> gameTime;
    /// <summary>The most a log file holds before it is rotated: about 80 twenty-level runs.</summary>
    public const long DefaultFileCap = 256 * 1024;

    static readonly UTF8Encoding Utf8 = new(false);

    readonly TextWriter? console;
    FileStream? file;
    string? filePath;
    string fileName = "";
    byte[] lineBytes = new byte[256];
    readonly StringBuilder line = new(128);
    // The files whose writes are being refused now; one warning covers the whole spell.
    readonly HashSet<string> refused = new(StringComparer.Ordinal);

    /// <summary>The size past which the file is rotated; tests lower it.</summary>
    internal long FileCap { get; set; } = DefaultFileCap;

    /// <summary>The previous log beside <paramref name="path"/>.</summary>
    public static string PreviousPath(string path) => path + ".1";

    /// <summary>Whether debug lines are written.</summary>
    public bool Verbose { get; set; }

    /// <summary>Raised for every line written, after formatting; tests listen here.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>Warnings written so far.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Errors written so far.</summary>
    public int ErrorCount { get; private set; }

    /// <param name="gameTime">Reads the game time stamped on each line.</param>
    /// <param name="console">Where lines go besides the file; null for nowhere.</param>
    public Log(Func<double>? gameTime = null, TextWriter? console = null, bool verbose = false)
    {
        this.gameTime = gameTime ?? (() => 0.0);
        this.console = console;
        Verbose = verbose;
    }

    /// <summary>A log that writes nowhere but to its listeners; for tests and tools.</summary>
    public static Log Silent() => new(null, null);

    /// <summary>
    /// Starts appending to a log file (rotated first when it is already at the cap). A file that
    /// cannot be opened, or is a link, is reported once and skipped: the log goes on to the console.
    /// </summary>
    public void OpenFile(string path)
    {
        file?.Dispose();
        file = null;
        filePath = null;
        try
        {
            if (new FileInfo(path).LinkTarget is { } target)
            {
                Warning($"the log file {path} is a link (to {target}); it is not followed and the log goes to the console only");
                return;
            }
            file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            filePath = path;
            fileName = Path.GetFileName(path);
            if (file.Length >= FileCap) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            Warning($"cannot write the log file {path}: {OneLine(e.Message)}");
        }
    }

    /// <summary>
    /// A store reports that the disk refused to write one of its files. The first refusal while no
    /// other is outstanding gives one warning; the rest of the spell stays quiet, so a full disk is
    /// one line however many files and frames it touches.
    /// </summary>
    public void WriteRefused(string fileName, string reason)
    {
        if (!refused.Add(fileName) || refused.Count > 1) return;
        Warning($"cannot write {fileName}: {OneLine(reason)}; the game goes on and keeps what it could not write in memory");
    }

    /// <summary>A store reports a successful write; after a refusal this says the file is written again.</summary>
    public void WriteAccepted(string fileName)
    {
        if (refused.Count > 0 && refused.Remove(fileName)) Info($"{fileName} written again");
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");

    public void Debug([InterpolatedStringHandlerArgument("")] DebugMessage message)
    {
        if (!Verbose) return;
        Write(LogLevel.Debug, message.ToStringAndClear());
    }

    public void Debug(string message)
    {
        if (Verbose) Write(LogLevel.Debug, message);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !Verbose) return;
        if (level == LogLevel.Warning) WarningCount++;
        if (level == LogLevel.Error) ErrorCount++;
        line.Clear();
        line.Append('[');
        line.Append(gameTime().ToString("0.00", CultureInfo.InvariantCulture));
        line.Append("] ");
        line.Append(LevelName(level));
        line.Append(": ");
        line.Append(message);
        string text = line.ToString();
        console?.WriteLine(text);
        if (file is not null) WriteToFile(text);
        LineWritten?.Invoke(level, text);
    }

    void WriteToFile(string text)
    {
        int count = Utf8.GetByteCount(text) + 1;
        if (lineBytes.Length < count) lineBytes = new byte[Math.Max(count, lineBytes.Length * 2)];
        int written = Utf8.GetBytes(text, lineBytes);
        lineBytes[written] = (byte)'\n';
        string name = fileName;
        long before = 0;
        try
        {
            before = file!.Length;
            if (before > 0 && before + count > FileCap)
            {
                Rotate();
                before = 0;
            }
            file!.Write(lineBytes, 0, count);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DropPartialLine(before);
            WriteRefused(name, e.Message);
            return;
        }
        WriteAccepted(name);
    }

    // A line the disk took only in part is cut off, so the next line starts on a line of its own.
    void DropPartialLine(long length)
    {
        if (file is null) return;
        try
        {
            if (file.Length > length) file.SetLength(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stub stays; the log is still readable line by line.
        }
    }

    // The current file becomes the previous one (the older one goes) and a new file starts.
    void Rotate()
    {
        string path = filePath!;
        file!.Dispose();
        file = null;
        bool moved = true;
        try
        {
            File.Move(path, PreviousPath(path), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moved = false; // better a log past its cap than lost lines
        }
        // Made new, so a link planted at the path since is refused rather than followed.
        file = new FileStream(path, moved ? FileMode.CreateNew : FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
    }

    static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    /// <summary>Builds a debug message only when the log is verbose.</summary>
    [InterpolatedStringHandler]
    public ref struct DebugMessage
    {
        DefaultInterpolatedStringHandler inner;
        readonly bool enabled;

        public DebugMessage(int literalLength, int formattedCount, Log log, out bool shouldAppend)
        {
            enabled = log.Verbose;
            shouldAppend = enabled;
            inner = enabled
                ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture)
                : default;
        }

        public void AppendLiteral(string value) => inner.AppendLiteral(value);
        public void AppendFormatted<T>(T value) => inner.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => inner.AppendFormatted(value, format);
        public void AppendFormatted(string? value) => inner.AppendFormatted(value);

        internal string ToStringAndClear() => enabled ? inner.ToStringAndClear() : string.Empty;
    }
}
