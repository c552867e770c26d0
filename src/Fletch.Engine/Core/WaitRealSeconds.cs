namespace Fletch.Engine.Core;

/// <summary>A wait of real seconds, unaffected by the time scale; see <see cref="Wait.RealSeconds"/>.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Value { get; internal set; } = seconds;
    internal bool Pooled { get; init; }
}
