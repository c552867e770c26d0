namespace Fletch.Engine.Animation;

/// <summary>
/// A state of an <see cref="AnimatorController"/>: a clip (or none: then its time counts as a
/// one-second clip and it poses nothing), a speed and whether it loops.
/// </summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = [];
    readonly AnimatorController controller;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, bool loop, int index)
    {
        this.controller = controller;
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
        Index = index;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Playback speed; 1 plays the clip at its own pace.</summary>
    public float Speed { get; set; }

    public bool Loop { get; set; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float ClipLength => Clip?.Length ?? 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal int Index { get; }

    /// <summary>Adds a transition from this state; tested in the order added.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination, float fadeDuration = 0.25f)
    {
        controller.CheckOwn(destination);
        var transition = new AnimatorTransition(controller, this, destination, fadeDuration);
        transitions.Add(transition);
        return transition;
    }

    public override string ToString() => Name;
}
