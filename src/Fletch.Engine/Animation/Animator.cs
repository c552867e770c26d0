using Fletch.Engine.Core;

namespace Fletch.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one layer (layer 0), parameters set
/// from code, transitions taken as their conditions and exit times allow, clips posed on the
/// object's hierarchy and their events sent to this object by name.
/// It advances in the frame after the frame hooks, routines and tweens, in game time; while
/// disabled (or inactive) it keeps its pose and state, and parameters may still be set.
/// Setting a parameter the controller lacks, or one of another type, changes nothing and logs
/// one warning per controller and name. Replacing the controller restarts at its default state.
/// While a transition is under way no other transition starts.
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    // Report kinds for the controller's once-only warnings.
    const int MissingParameter = 0, WrongType = 1, MissingState = 2;

    [Cloned] AnimatorController? controller;

    AnimatorController? running;
    float[] values = [];
    AnimatorState? current, next;
    double currentTime, nextTime;
    float fadeDuration, fadeElapsed;
    bool currentFresh, nextFresh; // the state has just begun: events at its very start are due
    int generation;
    bool warnedNoController;
    PoseMixer? mixer;
    AnimatorState? held; // posed alone at a time from which its clip no longer changes: nothing to write again

    /// <summary>The state machine played; replacing it restarts at its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Restart();
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    protected override void OnEnable()
    {
        held = null;
        World?.Animation.Register(this);
    }

    protected override void OnDisable() => World?.Animation.Unregister(this);

    // ---- parameters ----

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool) is { } p) values[p.Index] = value ? 1f : 0f;
    }

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is { } p && values[p.Index] != 0f;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float) is { } p) values[p.Index] = value;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is { } p ? values[p.Index] : 0f;

    /// <summary>Sets a trigger; it stays set until a transition testing it is taken.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) values[p.Index] = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) values[p.Index] = 0f;
    }

    /// <summary>True while a trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Find(name, AnimatorParameterType.Trigger) is { } p && values[p.Index] != 0f;

    AnimatorParameter? Find(string name, AnimatorParameterType type)
    {
        Ensure();
        if (running is null)
        {
            if (!warnedNoController)
            {
                warnedNoController = true;
                World?.Log.Warning($"the animator on {SceneObject.Name} has no controller; parameter {name} is ignored");
            }
            return null;
        }
        var p = running.FindParameter(name);
        if (p is null)
        {
            if (running.FirstReport(name, MissingParameter))
                World?.Log.Warning($"animator controller {running.Name} has no parameter {name} (on {SceneObject.Name}); nothing changes");
            return null;
        }
        if (p.Type != type)
        {
            if (running.FirstReport(name, WrongType))
                World?.Log.Warning($"parameter {name} of animator controller {running.Name} is a {p.Type}, not a {type}; nothing changes");
            return null;
        }
        return p;
    }

    // ---- states ----

    /// <summary>The state playing on a layer (the source state while a transition is under way).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        CheckLayer(layer);
        Ensure();
        return Info(current, currentTime);
    }

    /// <summary>The state a transition is heading to; empty when none is under way.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        CheckLayer(layer);
        Ensure();
        return Info(next, nextTime);
    }

    public bool IsInTransition(int layer)
    {
        CheckLayer(layer);
        Ensure();
        return next is not null;
    }

    /// <summary>Jumps to a state at a normalised time, ending any transition.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        CheckLayer(layer);
        if (FindState(stateName) is not { } state) return;
        current = state;
        currentTime = normalizedTime * state.ClipLength;
        currentFresh = true;
        next = null;
        generation++;
    }

    /// <summary>Blends from the current state into another over <paramref name="fadeSeconds"/>.</summary>
    public void CrossFade(string stateName, float fadeSeconds, int layer = 0)
    {
        CheckLayer(layer);
        if (FindState(stateName) is not { } state) return;
        if (fadeSeconds <= 0f)
        {
            Play(stateName, layer);
            return;
        }
        Begin(state, fadeSeconds);
        generation++;
    }

    AnimatorState? FindState(string name)
    {
        Ensure();
        if (running is null) return null;
        var state = running.FindState(name);
        if (state is null && running.FirstReport(name, MissingState))
            World?.Log.Warning($"animator controller {running.Name} has no state {name} (on {SceneObject.Name})");
        return state;
    }

    static void CheckLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "animators have one layer, layer 0");
    }

    AnimatorStateInfo Info(AnimatorState? state, double time)
    {
        if (state is null) return default;
        float speed = MathF.Abs(state.Speed * Speed);
        return new AnimatorStateInfo(state, (float)(time / state.ClipLength), speed > 0f ? state.ClipLength / speed : state.ClipLength);
    }

    // ---- playing ----

    void Ensure()
    {
        if (running != controller) Restart();
    }

    void Restart()
    {
        held = null;
        running = controller;
        generation++;
        next = null;
        currentTime = nextTime = 0;
        currentFresh = true;
        current = running?.DefaultState;
        var parameters = running?.Parameters;
        values = parameters is null ? [] : new float[parameters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = parameters![i].DefaultValue;
        if (running is null) return;
        // Every state's clip bound now, so a state first entered in play (a board's fall) binds nothing then.
        var pose = mixer ??= new PoseMixer(this);
        var states = running.States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Clip is { } clip) pose.Prepare(clip);
    }

    void IAnimated.Advance(float deltaTime)
    {
        Ensure();
        if (current is null) return;
        int startGeneration = generation;
        double step = deltaTime * Speed;
        bool wasInTransition = next is not null;

        double previous = currentTime;
        currentTime = Move(current, currentTime, step);
        FireEvents(current, previous, currentTime, ref currentFresh);
        if (generation != startGeneration || current is null) return;

        if (next is not null)
        {
            double previousNext = nextTime;
            nextTime = Move(next, nextTime, step);
            FireEvents(next, previousNext, nextTime, ref nextFresh);
            if (generation != startGeneration) return;
            fadeElapsed += (float)Math.Abs(step);
            if (fadeElapsed >= fadeDuration)
            {
                current = next;
                currentTime = nextTime;
                currentFresh = nextFresh;
                next = null;
            }
        }

        if (!wasInTransition && next is null)
            TryTransition(previous / current.ClipLength, currentTime / current.ClipLength);

        Pose();
    }

    static double Move(AnimatorState state, double time, double step)
    {
        time += step * state.Speed;
        return time < 0 && !state.Loop ? 0 : time;
    }

    void FireEvents(AnimatorState state, double from, double to, ref bool fresh)
    {
        if (state.Clip is not { } clip) return;
        ClipEvents.Fire(clip, from, to, state.Loop, fresh, SceneObject);
        fresh = false;
    }

    void TryTransition(double previousNormalized, double normalized)
    {
        // Indexed loops: a foreach over the read-only lists would allocate an enumerator every frame.
        var any = running!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == current && !t.CanTransitionToSelf) continue;
            if (CanTake(t, previousNormalized, normalized))
            {
                Take(t);
                return;
            }
        }
        var own = current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (CanTake(t, previousNormalized, normalized))
            {
                Take(t);
                return;
            }
        }
    }

    bool CanTake(AnimatorTransition t, double previousNormalized, double normalized)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime)
        {
            double exit = t.ExitTime;
            if (normalized < exit) return false;
            // A looping state offers its exit point once per pass; a clip that has ended keeps offering it.
            if (current!.Loop && previousNormalized >= exit && Math.Floor(normalized - exit) <= Math.Floor(previousNormalized - exit)) return false;
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            float v = values[c.Parameter.Index];
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Parameter is { Type: AnimatorParameterType.Trigger } p) values[p.Index] = 0f;
        if (t.FadeDuration <= 0f)
        {
            current = t.Destination;
            currentTime = 0;
            currentFresh = true;
        }
        else Begin(t.Destination, t.FadeDuration);
    }

    void Begin(AnimatorState destination, float fade)
    {
        next = destination;
        nextTime = 0;
        nextFresh = true;
        fadeDuration = fade;
        fadeElapsed = 0f;
    }

    void Pose()
    {
        // An animator holding a constant pose writes nothing, so what it poses does not count as moved.
        if (next is null && current!.Clip is { } only)
        {
            bool settled = (!current.Loop || only.SettlesAt <= 0f) && SampleTime(current, currentTime) >= only.SettlesAt;
            if (settled && held == current) return;
            held = settled ? current : null;
        }
        else held = null;
        var pose = mixer ??= new PoseMixer(this);
        float w = next is null ? 0f : Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
        pose.Begin();
        if (current!.Clip is { } a) pose.Add(a, SampleTime(current, currentTime), 1f - w);
        if (next?.Clip is { } b) pose.Add(b, SampleTime(next, nextTime), w);
        pose.Apply();
    }

    static float SampleTime(AnimatorState state, double time)
    {
        double length = state.ClipLength;
        if (!state.Loop) return (float)Math.Clamp(time, 0, length);
        double t = time % length;
        return (float)(t < 0 ? t + length : t);
    }
}
