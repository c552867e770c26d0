namespace Fletch.Engine.Animation;

/// <summary>What an animator's layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    internal AnimatorState? State { get; }

    /// <summary>The state's name; empty when there is none.</summary>
    public string Name => State?.Name ?? "";

    public bool IsName(string name) => State is not null && State.Name == name;

    /// <summary>Passes played: 0.5 halfway through the first, growing past 1 (looping or not).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at the state's speed.</summary>
    public float Length { get; }

    public bool Loop => State?.Loop ?? false;

    public float Speed => State?.Speed ?? 0f;
}
