using System.Diagnostics;
using System.Globalization;

namespace Fletch.Engine.Diagnostics;

/// <summary>
/// Marks on the way from process start to the first frame, written to stderr as
/// <c>startup: 123.4 ms window open</c> when the process runs with <c>FLETCH_TRACE_STARTUP=1</c>.
/// Off, a mark is one field read: the marks stay in the start-up path for the next time it
/// needs a look.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "FLETCH_TRACE_STARTUP";

    static readonly bool on = Environment.GetEnvironmentVariable(Variable) == "1";
    static readonly long origin = Stopwatch.GetTimestamp();
    // Milliseconds from the process's start to the first time this type was touched.
    static readonly double offset = on ? (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds : 0.0;

    public static bool Enabled => on;

    /// <summary>Writes one line: milliseconds since the process started, then what was reached.</summary>
    public static void Mark(string what)
    {
        if (!on) return;
        double ms = offset + Stopwatch.GetElapsedTime(origin).TotalMilliseconds;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {ms,7:F1} ms {what}"));
    }
}
