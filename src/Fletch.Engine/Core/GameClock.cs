namespace Fletch.Engine.Core;

/// <summary>
/// Time as components see it. Frame time is scaled by <see cref="TimeScale"/> and capped at
/// <see cref="MaximumDeltaTime"/>; inside a physics-step hook <see cref="DeltaTime"/> reads the
/// step length. Game time only advances by scaled frame time, so a time scale of 0 stops it.
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;

    float timeScale = 1f;
    float frameDelta;

    /// <summary>Scaled seconds since the last frame (the step length inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds since the last frame, uncapped and unscaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>How fast game time runs: 0 pauses, 1 is normal. Negative values read as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Game seconds since the world started (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The physics step length in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = FixedStep;

    /// <summary>The largest frame time game code sees, in game seconds before scaling.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the window host aims for; -1 leaves it to the display.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 turns vertical sync off; 1 waits for every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>True while physics-step hooks and contact callbacks run.</summary>
    public bool InPhysicsStep { get; internal set; }

    // A replay continues a session's clocks where its recording began.
    internal void Restore(double time, double unscaledTime, int frameCount, float smoothDeltaTime)
    {
        Time = time;
        UnscaledTime = unscaledTime;
        FrameCount = frameCount;
        SmoothDeltaTime = smoothDeltaTime;
    }

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        frameDelta = MathF.Min(realSeconds, MaximumDeltaTime) * timeScale;
        Time += frameDelta;
        SmoothDeltaTime = FrameCount == 1 ? frameDelta : SmoothDeltaTime + (frameDelta - SmoothDeltaTime) * 0.2f;
    }
}
