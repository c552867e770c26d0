using Fletch.Engine.Core;

namespace Fletch.Engine.Tweens;

/// <summary>
/// Something the <see cref="TweenEngine"/> plays over time: a single tween or a
/// <see cref="Sequence"/>. A tween belongs to the engine, not to the component that started it,
/// so disabling that component neither stops nor pauses it. Settings are chained with the
/// extension methods of <see cref="TweenExtensions"/>.
///
/// Timing: a start delay runs once, before the first pass. A pass takes its start values when it
/// first begins (after the delay); later passes of a loop reuse them. A tween made during a frame
/// begins counting time in the next frame.
/// </summary>
public abstract class Tween
{
    internal readonly TweenEngine engine;
    internal Sequence? parent;
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal bool ignoreTimeScale;
    internal bool paused;
    internal double elapsed;
    internal int createdFrame;
    internal bool begun, completed, killed;
    internal int lastPass = -1;
    internal Action? onStart, onComplete, onKill;
    CompletionWait? wait;

    // Frame times are floats: a pass that ends within this of the clock counts as ended.
    const double TimeEpsilon = 1e-6;

    private protected Tween(TweenEngine engine, float duration)
    {
        this.engine = engine;
        this.duration = MathF.Max(0f, duration);
    }

    /// <summary>The object the tween drives (a transform for moves and rotations), or null.</summary>
    public abstract object? Target { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Passes in all; -1 for ever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    /// <summary>Seconds since the tween began counting, delay included.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>True once the last pass has ended.</summary>
    public bool IsComplete => completed;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !completed && !killed;

    public bool IsPaused => paused;

    /// <summary>Seconds from the end of the delay to the end of the last pass; infinity for endless loops.</summary>
    public float TotalDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && loops >= 0)
        {
            if (!begun) { begun = true; Begin(); }
            RenderPass(Math.Max(loops, 1) - 1, 1f);
            Complete();
        }
        if (completed) return;
        killed = true;
        onKill?.Invoke();
    }

    public void Pause() => paused = true;

    public void Play() => paused = false;

    /// <summary>A wait for routines: it ends when the tween completes or is killed.</summary>
    public IRoutineWait WaitForCompletion() => wait ??= new CompletionWait(this);

    // ---- what each kind of tween provides ----

    /// <summary>True when the target is gone (destroyed), so the engine drops the tween.</summary>
    internal abstract bool TargetGone { get; }

    /// <summary>Takes the start values.</summary>
    internal abstract void Begin();

    /// <summary>Shows pass <paramref name="pass"/> at fraction <paramref name="t"/> (already reversed for backward passes).</summary>
    internal abstract void Evaluate(int pass, float t, bool backwards);

    /// <summary>A pass has ended and another begins.</summary>
    internal virtual void OnPassEnded() { }

    // ---- playing ----

    /// <summary>Plays up to <paramref name="position"/> seconds (delay included): begins, evaluates, completes.</summary>
    internal void Goto(double position)
    {
        if (completed || killed) return;
        double p = position - delay;
        if (p < 0) return;
        if (!begun)
        {
            begun = true;
            Begin();
            onStart?.Invoke();
            if (killed) return;
        }
        if (duration <= 0f || (loops >= 0 && p >= (double)duration * loops - TimeEpsilon))
        {
            int last = Math.Max(loops, 1) - 1;
            if (lastPass >= 0 && lastPass < last) ClosePass(lastPass);
            RenderPass(last, 1f);
            Complete();
            return;
        }
        int pass = (int)Math.Floor(p / duration);
        if (lastPass >= 0 && pass > lastPass) ClosePass(lastPass);
        lastPass = pass;
        RenderPass(pass, (float)((p - (double)pass * duration) / duration));
    }

    // Ends a pass that a frame jumped out of, so its end values and callbacks are not skipped.
    void ClosePass(int pass)
    {
        RenderPass(pass, 1f);
        OnPassEnded();
    }

    /// <summary>Shows a pass at a forward fraction without changing the tween's state.</summary>
    internal void RenderPass(int pass, float t)
    {
        bool backwards = loopType == LoopType.Yoyo && (pass & 1) == 1;
        Evaluate(pass, backwards ? 1f - t : t, backwards);
    }

    /// <summary>Shows the tween at a position (delay included) without callbacks; for sequences playing backwards.</summary>
    internal void Render(double position)
    {
        if (!begun) return;
        double p = Math.Max(0, position - delay);
        if (duration <= 0f || (loops >= 0 && p >= (double)duration * loops))
        {
            RenderPass(Math.Max(loops, 1) - 1, 1f);
            return;
        }
        int pass = (int)Math.Floor(p / duration);
        RenderPass(pass, (float)((p - (double)pass * duration) / duration));
    }

    /// <summary>Back to its start values and not complete, for a sequence starting another pass.</summary>
    internal void Rewind()
    {
        if (begun) RenderPass(0, 0f);
        completed = false;
        lastPass = -1;
    }

    void Complete()
    {
        completed = true;
        onComplete?.Invoke();
    }

    sealed class CompletionWait(Tween tween) : IRoutineWait
    {
        public bool KeepWaiting => tween.IsActive;
    }
}
