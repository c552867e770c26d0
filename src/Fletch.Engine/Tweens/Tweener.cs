namespace Fletch.Engine.Tweens;

/// <summary>A tween of one value towards an end value along an <see cref="Tweens.Ease"/>.</summary>
public abstract class Tweener : Tween
{
    internal Ease ease;

    private protected Tweener(TweenEngine engine, float duration) : base(engine, duration) => ease = engine.DefaultEase;

    public Ease Ease => ease;

    internal sealed override void Evaluate(int pass, float t, bool backwards)
    {
        float eased = Easing.Evaluate(ease, t);
        Apply(loopType == LoopType.Incremental ? pass + eased : eased);
    }

    /// <summary>Shows the value at progress <paramref name="s"/>: 0 is the start, 1 the end, 2 one more change beyond.</summary>
    internal abstract void Apply(float s);
}
