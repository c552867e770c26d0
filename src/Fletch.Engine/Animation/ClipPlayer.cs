using Fletch.Engine.Core;

namespace Fletch.Engine.Animation;

/// <summary>
/// Plays named clips on its object directly, without a state machine: play (which stops the
/// others), cross-fade, stop, and per-clip speed, time and wrap mode through the indexer.
/// Wrap modes: once (at its end the clip stops and rewinds), loop, and clamp-forever (it holds
/// its end pose and keeps playing at normalised time 1). Events are sent to this object by name.
/// It advances after tweens, in game time; disabled, it holds its pose.
/// With <see cref="PlayAutomatically"/> the default <see cref="Clip"/> plays when the player starts.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimated
{
    [Cloned] List<(string Name, AnimationClip Clip)> clips = [];
    [Cloned] WrapMode wrapMode;

    List<ClipState>? states;
    PoseMixer? mixer;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The wrap mode of the whole player: setting it sets every clip's, and clips added later with a default wrap mode take it.</summary>
    public WrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            foreach (var s in States) s.WrapMode = value;
        }
    }

    /// <summary>Adds a clip under its own name or another; the first clip added becomes the default one.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == name) throw new ArgumentException($"the player on {SceneObject.Name} already has a clip {name}");
        clips.Add((name, clip));
        Clip ??= clip;
        states?.Add(MakeState(name, clip));
    }

    public int ClipCount => clips.Count;

    /// <summary>The state of a named clip, or null when there is none.</summary>
    public ClipState? this[string name]
    {
        get
        {
            foreach (var s in States)
                if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying()
    {
        foreach (var s in States)
            if (s.Enabled) return true;
        return false;
    }

    public bool IsPlaying(string name) => this[name]?.Enabled ?? false;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip is not null && Play(NameOf(Clip));

    /// <summary>Plays a clip at once, from its current time, and stops the others; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = Require(name);
        if (state is null) return false;
        foreach (var s in States)
            if (s != state && s.Enabled) s.StopAndRewind();
        Start(state);
        state.Weight = 1f;
        state.fadeTarget = 1f;
        state.fadeRate = 0f;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others fade out and stop.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (fadeLength <= 0f)
        {
            Play(name);
            return;
        }
        var state = Require(name);
        if (state is null) return;
        float rate = 1f / fadeLength;
        foreach (var s in States)
        {
            if (s == state || !s.Enabled) continue;
            s.fadeTarget = 0f;
            s.fadeRate = rate;
        }
        if (!state.Enabled) state.Weight = 0f;
        Start(state);
        state.fadeTarget = 1f;
        state.fadeRate = rate;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in States) s.StopAndRewind();
    }

    public void Stop(string name) => this[name]?.StopAndRewind();

    public void Rewind(string name)
    {
        if (this[name] is { } s) s.time = 0;
    }

    static void Start(ClipState state)
    {
        if (state.Enabled) return;
        state.Enabled = true;
        state.fresh = true;
    }

    ClipState? Require(string name)
    {
        var state = this[name];
        if (state is null) World?.Log.Warning($"the clip player on {SceneObject.Name} has no clip {name}");
        return state;
    }

    string NameOf(AnimationClip clip)
    {
        foreach (var (name, c) in clips)
            if (c == clip) return name;
        return clip.Name;
    }

    List<ClipState> States
    {
        get
        {
            if (states is not null) return states;
            states = new List<ClipState>(clips.Count);
            foreach (var (name, clip) in clips) states.Add(MakeState(name, clip));
            return states;
        }
    }

    ClipState MakeState(string name, AnimationClip clip)
    {
        var state = new ClipState(this, name, clip);
        if (state.WrapMode == WrapMode.Default) state.WrapMode = wrapMode;
        return state;
    }

    protected override void OnEnable() => World?.Animation.Register(this);

    protected override void OnDisable() => World?.Animation.Unregister(this);

    protected override void OnStart()
    {
        if (PlayAutomatically && Clip is not null && !IsPlaying()) Play();
    }

    void IAnimated.Advance(float deltaTime)
    {
        var list = States;
        var pose = mixer ??= new PoseMixer(this);
        pose.Begin();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.Enabled) continue;
            double length = s.Clip.Length;
            double from = s.time;
            var wrap = s.EffectiveWrapMode;
            s.time += (double)deltaTime * s.Speed;
            bool ended = false;
            if (wrap != WrapMode.Loop)
            {
                if (s.time >= length && s.Speed >= 0) { s.time = length; ended = true; }
                else if (s.time <= 0 && s.Speed < 0) { s.time = 0; ended = true; }
            }
            ClipEvents.Fire(s.Clip, from, s.time, wrap == WrapMode.Loop, s.fresh, SceneObject);
            s.fresh = false;
            if (!s.Enabled) continue; // an event stopped it

            if (s.fadeRate > 0f)
            {
                s.Weight = s.fadeTarget > s.Weight
                    ? MathF.Min(s.fadeTarget, s.Weight + s.fadeRate * deltaTime)
                    : MathF.Max(s.fadeTarget, s.Weight - s.fadeRate * deltaTime);
                if (s.Weight == s.fadeTarget) s.fadeRate = 0f;
            }
            pose.Add(s.Clip, SampleTime(s.time, length, wrap), s.Weight);
            // A clip that has faded out, or a once clip at its end (posed there this frame), stops and rewinds.
            if ((s.fadeTarget == 0f && s.Weight <= 0f) || (ended && wrap == WrapMode.Once)) s.StopAndRewind();
        }
        pose.Apply();
    }

    static float SampleTime(double time, double length, WrapMode wrap)
    {
        if (wrap != WrapMode.Loop) return (float)Math.Clamp(time, 0, length);
        double t = time % length;
        return (float)(t < 0 ? t + length : t);
    }
}
