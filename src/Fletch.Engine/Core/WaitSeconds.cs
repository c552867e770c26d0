namespace Fletch.Engine.Core;

/// <summary>A wait of game seconds; see <see cref="Wait.Seconds"/>.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Value { get; internal set; } = seconds;
    internal bool Pooled { get; init; }
}
