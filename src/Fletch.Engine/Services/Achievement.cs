namespace Fletch.Engine.Services;

/// <summary>An achievement of the local player: progress in percent (0–100), complete at 100.</summary>
public sealed record Achievement(string Id, string Title, double PercentCompleted, DateTimeOffset? LastReported)
{
    public bool Completed => PercentCompleted >= 100.0;
}
