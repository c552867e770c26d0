namespace Fletch.Engine.Tweens;

/// <summary>
/// Tweens, pauses and callbacks on one timeline. <see cref="Append"/> puts a tween after
/// everything so far, <see cref="Join"/> beside the last appended one, <see cref="Insert"/> at a
/// time; each step takes its start values when the timeline reaches it. Callbacks run in
/// timeline order, also when one frame passes several of them.
/// A looping sequence rewinds its steps to their first start values on each restart; a
/// back-and-forth loop plays them backwards without running callbacks; an incremental loop
/// plays as a restart loop. The sequence's own timeline is linear: ease its steps.
/// Set a step's delay and loops before adding it: its place on the timeline is fixed then.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Step> steps = [];
    float lastAppendStart;
    float end;
    double cursorDone = -1; // timeline position already played in this pass; callbacks after it are due

    internal Sequence(TweenEngine engine) : base(engine, 0f) { }

    public override object? Target => null;

    /// <summary>A sequence goes when every tween in it has a destroyed target.</summary>
    internal override bool TargetGone
    {
        get
        {
            bool any = false;
            foreach (var step in steps)
            {
                if (step.Tween is null || step.Tween.Target is null) continue;
                any = true;
                if (!step.Tween.TargetGone) return false;
            }
            return any;
        }
    }

    /// <summary>Puts a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(end, tween, appended: true);

    /// <summary>Runs a tween at the same time as the last appended one.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendStart, tween, appended: false);

    /// <summary>Puts a tween at a time on the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Insert(time, tween, appended: false);

    /// <summary>A pause after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        end += MathF.Max(0f, seconds);
        duration = end;
        return this;
    }

    /// <summary>A callback after everything added so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(end, callback);

    /// <summary>A callback at a time on the timeline.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Step(MathF.Max(0f, time), null, callback));
        return this;
    }

    Sequence Insert(float time, Tween tween, bool appended)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.parent is not null) throw new InvalidOperationException("that tween is already in a sequence");
        if (tween.loops < 0) throw new InvalidOperationException("a tween inside a sequence cannot loop for ever");
        if (tween.begun) throw new InvalidOperationException("a tween that has already begun cannot join a sequence");
        if (begun) throw new InvalidOperationException("a sequence cannot grow once it has begun");
        tween.parent = this; // the engine stops playing it on its own
        time = MathF.Max(0f, time);
        if (appended) lastAppendStart = time;
        Add(new Step(time, tween, null));
        end = MathF.Max(end, time + tween.delay + tween.TotalDuration);
        duration = end;
        return this;
    }

    // Steps stay ordered by start time (stable for equal times).
    void Add(Step step)
    {
        int index = steps.Count;
        while (index > 0 && steps[index - 1].Start > step.Start) index--;
        steps.Insert(index, step);
    }

    internal override void Begin() { }

    internal override void Evaluate(int pass, float t, bool backwards)
    {
        double cursor = (double)t * duration;
        if (backwards)
        {
            for (int i = steps.Count - 1; i >= 0; i--)
                steps[i].Tween?.Render(cursor - steps[i].Start);
            return;
        }
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Start > cursor) break;
            if (step.Tween is { } tween) tween.Goto(cursor - step.Start);
            else if (step.Start > cursorDone || (cursorDone < 0 && step.Start <= 0)) step.Callback!();
            if (killed) return;
        }
        cursorDone = cursor;
    }

    // Every pass starts from the steps' first start values, with its callbacks due again.
    internal override void OnPassEnded()
    {
        for (int i = steps.Count - 1; i >= 0; i--) steps[i].Tween?.Rewind();
        cursorDone = -1;
    }

    readonly record struct Step(float Start, Tween? Tween, Action? Callback);
}
