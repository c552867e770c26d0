using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Tweens;

/// <summary>
/// The world's tweens (<c>world.Tweens</c>): moves, rotations, scales, float tweens and
/// sequences, played once per frame after routines, in game time. Advancing running tweens
/// allocates nothing. With <see cref="SafeMode"/> on (the default) a tween whose target object
/// was destroyed is dropped silently; with it off it is dropped with an error line. A tween made
/// during a frame begins counting in the next frame; its first pass begins after its delay.
/// New tweens ease with <see cref="DefaultEase"/>, <see cref="Ease.OutQuad"/> unless changed.
/// </summary>
public sealed class TweenEngine
{
    readonly World world;
    readonly List<Tween> tweens = [];
    bool advancing;

    internal TweenEngine(World world) => this.world = world;

    internal World World => world;

    /// <summary>Drop tweens whose target was destroyed, without a word.</summary>
    public bool SafeMode { get; set; } = true;

    /// <summary>Accepted for set-up code that asks for it; tweens here are never reused once complete.</summary>
    public bool RecycleTweens { get; set; }

    /// <summary>The lowest level of the engine's own log lines (it writes only errors and warnings).</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Warning;

    /// <summary>The ease of tweens made from now on.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens playing or waiting (not those inside sequences).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
                if (t.parent is null && t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Sets the library up as set-up code expects; every argument keeps its setting when null.</summary>
    public void Initialize(bool? recycleTweens = null, bool? safeMode = null, LogLevel? logLevel = null)
    {
        if (recycleTweens is { } r) RecycleTweens = r;
        if (safeMode is { } s) SafeMode = s;
        if (logLevel is { } l) LogLevel = l;
    }

    // ---- making tweens ----

    /// <summary>Moves a transform to a world position.</summary>
    public Tweener Move(Transform transform, Vector3 position, float duration, bool snapping = false) =>
        Add(new VectorTween(this, Check(transform), TransformChannel.Position, position, Vector3.One, duration, snapping));

    /// <summary>Moves a transform along world x only.</summary>
    public Tweener MoveX(Transform transform, float x, float duration, bool snapping = false) =>
        Add(new VectorTween(this, Check(transform), TransformChannel.Position, new Vector3(x, 0, 0), Vector3.UnitX, duration, snapping));

    /// <summary>Moves a transform along world y only.</summary>
    public Tweener MoveY(Transform transform, float y, float duration, bool snapping = false) =>
        Add(new VectorTween(this, Check(transform), TransformChannel.Position, new Vector3(0, y, 0), Vector3.UnitY, duration, snapping));

    /// <summary>Moves a transform along world z only.</summary>
    public Tweener MoveZ(Transform transform, float z, float duration, bool snapping = false) =>
        Add(new VectorTween(this, Check(transform), TransformChannel.Position, new Vector3(0, 0, z), Vector3.UnitZ, duration, snapping));

    /// <summary>Moves a transform to a position relative to its parent.</summary>
    public Tweener LocalMove(Transform transform, Vector3 localPosition, float duration, bool snapping = false) =>
        Add(new VectorTween(this, Check(transform), TransformChannel.LocalPosition, localPosition, Vector3.One, duration, snapping));

    /// <summary>Scales a transform to a local scale.</summary>
    public Tweener Scale(Transform transform, Vector3 localScale, float duration) =>
        Add(new VectorTween(this, Check(transform), TransformChannel.LocalScale, localScale, Vector3.One, duration, false));

    /// <summary>Turns a transform's world rotation towards Euler angles (degrees) by a rotation mode.</summary>
    public Tweener Rotate(Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(new RotationTween(this, Check(transform), eulerAngles, duration, mode, local: false));

    /// <summary>Turns a transform's local rotation towards Euler angles (degrees) by a rotation mode.</summary>
    public Tweener LocalRotate(Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(new RotationTween(this, Check(transform), eulerAngles, duration, mode, local: true));

    /// <summary>
    /// Drives any float from its value when the tween begins to <paramref name="end"/>. Give the
    /// object the value belongs to as <paramref name="target"/> so safe mode can drop the tween with it.
    /// </summary>
    public Tweener To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new FloatTween(this, getter, setter, end, duration, target));
    }

    /// <summary>An empty sequence, playing from the next frame; fill it now.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    static Transform Check(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform;
    }

    T Add<T>(T tween) where T : Tween
    {
        tween.createdFrame = world.Clock.FrameCount;
        tweens.Add(tween);
        return tween;
    }

    // ---- controlling ----

    /// <summary>Kills every tween of a target (a transform, or the object whose transform it is); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var transform = (target as SceneObject)?.Transform;
        int killed = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.parent is not null || !t.IsActive) continue;
            if (Equals(t.Target, target) || (transform is not null && Equals(t.Target, transform)))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every tween.</summary>
    public void KillAll()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].parent is null) tweens[i].Kill();
    }

    /// <summary>True when a tween of this target is playing or waiting.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.parent is null && t.IsActive && Equals(t.Target, target)) return true;
        return false;
    }

    // ---- the frame ----

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (advancing) return;
        advancing = true;
        int frame = world.Clock.FrameCount;
        int count = tweens.Count;
        int write = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (Play(t, frame, deltaTime, unscaledDeltaTime)) tweens[write++] = t;
            }
            // Tweens made by callbacks during this pass wait for the next frame; keep them in order.
            for (int i = count; i < tweens.Count; i++) tweens[write++] = tweens[i];
            tweens.RemoveRange(write, tweens.Count - write);
        }
        finally
        {
            advancing = false;
        }
    }

    // Plays one tween for a frame; false when it is done with.
    bool Play(Tween t, int frame, float deltaTime, float unscaledDeltaTime)
    {
        if (t.parent is not null || !t.IsActive) return false;
        if (t.TargetGone)
        {
            if (!SafeMode) world.Log.Error("a tween's target was destroyed; the tween is dropped");
            t.killed = true;
            return false;
        }
        if (t.paused) return true;
        if (t.createdFrame != frame) t.elapsed += t.ignoreTimeScale ? unscaledDeltaTime : deltaTime;
        try
        {
            t.Goto(t.elapsed);
        }
        catch (Exception e)
        {
            world.Log.Error($"a tween failed and is dropped: {e.GetType().Name}: {e.Message}");
            t.killed = true;
        }
        return t.IsActive;
    }
}
