namespace Fletch.Engine.Animation;

/// <summary>
/// One named clip of a <see cref="ClipPlayer"/> and how it is playing: speed (negative plays
/// backwards), time, weight and wrap mode. Time counts passes on for looping clips, so
/// <see cref="NormalizedTime"/> grows past 1 there; setting the time moves the clip without
/// firing the events in between.
/// </summary>
public sealed class ClipState
{
    internal double time;
    internal float fadeTarget = 1f;
    internal float fadeRate; // weight per second towards the target; 0 for none
    internal bool fresh;     // has just started: events at its start are due

    internal ClipState(ClipPlayer player, string name, AnimationClip clip)
    {
        Player = player;
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    internal ClipPlayer Player { get; }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>1 plays at the clip's pace; -1 plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => (float)time;
        set => time = value;
    }

    /// <summary>Passes played: 1 at the end of the first pass.</summary>
    public float NormalizedTime
    {
        get => (float)(time / Clip.Length);
        set => time = (double)value * Clip.Length;
    }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length => Clip.Length;

    /// <summary>This clip's wrap mode; <see cref="WrapMode.Default"/> takes the player's.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>True while the clip plays (also while it fades out).</summary>
    public bool Enabled { get; internal set; }

    /// <summary>Its share of the blended pose, 0 to 1.</summary>
    public float Weight { get; internal set; }

    internal WrapMode EffectiveWrapMode => WrapMode != WrapMode.Default ? WrapMode
        : Player.WrapMode != WrapMode.Default ? Player.WrapMode
        : WrapMode.Once;

    internal void StopAndRewind()
    {
        Enabled = false;
        Weight = 0f;
        fadeRate = 0f;
        time = 0;
    }

    public override string ToString() => Name;
}
