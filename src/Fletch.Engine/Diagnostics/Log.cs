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
/// </summary>
public sealed class Log : IDisposable
{
    readonly Func<double> gameTime;
    readonly TextWriter? console;
    StreamWriter? file;
    readonly StringBuilder line = new(128);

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

    /// <summary>Starts appending to a log file. A file that cannot be opened is reported once and skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            file?.Dispose();
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Warning($"cannot write the log file {path}: {e.Message}");
        }
    }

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
        file?.WriteLine(text);
        LineWritten?.Invoke(level, text);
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
