using Fletch.Engine.Core;
namespace Fletch.Engine.Animation;

/// <summary>
/// A state machine for <see cref="Animator"/>s, built in code: parameters (bool, trigger,
/// float), states with clips, and transitions from a state or from any state. One layer.
/// The first state added is the default unless <see cref="DefaultState"/> is set.
/// Controllers are assets shared by every animator that uses them.
/// </summary>
public sealed class AnimatorController(string name) : ISharedAsset
{
    readonly List<AnimatorParameter> parameters = [];
    readonly Dictionary<string, AnimatorParameter> parametersByName = [];
    readonly List<AnimatorState> states = [];
    readonly Dictionary<string, AnimatorState> statesByName = [];
    readonly List<AnimatorTransition> anyStateTransitions = [];
    readonly HashSet<(string, int)> warned = [];
    AnimatorState? defaultState;

    public string Name { get; } = name;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions tested before those of the current state, in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            if (value is not null) CheckOwn(value);
            defaultState = value;
        }
    }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parametersByName.ContainsKey(name)) throw new ArgumentException($"controller {Name} already has a parameter {name}");
        var p = new AnimatorParameter(name, type, value, parameters.Count);
        parameters.Add(p);
        parametersByName[name] = p;
        return this;
    }

    /// <param name="loop">Whether the state loops; by default it follows the clip's wrap mode (loop or not).</param>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (statesByName.ContainsKey(name)) throw new ArgumentException($"controller {Name} already has a state {name}");
        var state = new AnimatorState(this, name, clip, speed, loop ?? clip?.WrapMode == WrapMode.Loop, states.Count);
        states.Add(state);
        statesByName[name] = state;
        defaultState ??= state;
        return state;
    }

    /// <summary>A transition that may start from whichever state is current.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float fadeDuration = 0.25f)
    {
        CheckOwn(destination);
        var transition = new AnimatorTransition(this, null, destination, fadeDuration);
        anyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorParameter? FindParameter(string name) => parametersByName.GetValueOrDefault(name);

    public AnimatorState? FindState(string name) => statesByName.GetValueOrDefault(name);

    internal void CheckOwn(AnimatorState state)
    {
        if (!states.Contains(state)) throw new ArgumentException($"state {state.Name} belongs to another controller");
    }

    /// <summary>True the first time a name is reported for this controller, per kind of report (so each is warned about once).</summary>
    internal bool FirstReport(string name, int kind) => warned.Add((name, kind));

    public override string ToString() => Name;
}
