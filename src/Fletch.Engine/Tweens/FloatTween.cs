namespace Fletch.Engine.Tweens;

// Drives any float through a getter and a setter (a score counting up, a fade).
internal sealed class FloatTween(TweenEngine engine, Func<float> getter, Action<float> setter, float end, float duration, object? target)
    : Tweener(engine, duration)
{
    float start;

    public override object? Target => target;

    internal override bool TargetGone => target switch
    {
        Core.Component c => c.IsDestroyed,
        Core.SceneObject o => o.IsDestroyed,
        _ => false,
    };

    internal override void Begin() => start = getter();

    internal override void Apply(float s) => setter(start + (end - start) * s);
}
