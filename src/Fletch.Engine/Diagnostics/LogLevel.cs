namespace Fletch.Engine.Diagnostics;

/// <summary>How much a log line matters. Debug lines exist only with <c>--verbose</c>.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
