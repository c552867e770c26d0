namespace Fletch.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to <see cref="Destination"/>. It is taken when all
/// its conditions hold and, with an exit time, once the source state's normalised time has
/// reached <see cref="ExitTime"/> (for a looping state: as it passes that point of a pass).
/// A transition with neither conditions nor exit time is never taken. Taking it consumes the
/// triggers it tests. <see cref="FadeDuration"/> is in seconds.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> conditions = [];
    readonly AnimatorController controller;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination, float fadeDuration)
    {
        this.controller = controller;
        Source = source;
        Destination = destination;
        FadeDuration = MathF.Max(0f, fadeDuration);
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source state at which the transition may start.</summary>
    public float ExitTime { get; private set; }

    /// <summary>Seconds over which the two states blend.</summary>
    public float FadeDuration { get; set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds a test of a parameter; the parameter must exist and suit the test.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        var p = controller.FindParameter(parameter) ?? throw new ArgumentException($"controller {controller.Name} has no parameter {parameter}");
        bool fits = mode switch
        {
            AnimatorConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            AnimatorConditionMode.IfNot => p.Type == AnimatorParameterType.Bool,
            _ => p.Type == AnimatorParameterType.Float,
        };
        if (!fits) throw new ArgumentException($"parameter {parameter} is a {p.Type}; it cannot be tested with {mode}");
        conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string boolOrTrigger) => When(boolOrTrigger, AnimatorConditionMode.If);

    public AnimatorTransition WhenFalse(string boolParameter) => When(boolParameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition WhenGreater(string floatParameter, float threshold) => When(floatParameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string floatParameter, float threshold) => When(floatParameter, AnimatorConditionMode.Less, threshold);

    /// <summary>Waits for the source state to reach a normalised time (1 = the end of its first pass).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = MathF.Max(0f, normalizedTime);
        return this;
    }
}
