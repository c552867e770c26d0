using Fletch.Engine.Core;

namespace Fletch.Engine.Tweens;

/// <summary>The chained settings of tweens and sequences; each returns the tween it was given.</summary>
public static class TweenExtensions
{
    /// <summary>Sets the easing curve.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tweener
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Waits this many seconds before the first pass (later passes start at once).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all (-1 for ever) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0) loops = 1;
        if (loops < 0 && tween.parent is not null) throw new InvalidOperationException("a tween inside a sequence cannot loop for ever");
        tween.loops = loops < 0 ? -1 : loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Counts real time instead of game time (for menus shown while the game is paused).</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.ignoreTimeScale = ignore;
        return tween;
    }

    /// <summary>Called once, when the first pass begins (after the delay).</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.onStart += action;
        return tween;
    }

    /// <summary>Called once, when the last pass ends.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.onComplete += action;
        return tween;
    }

    /// <summary>Called when code kills the tween before it completes (safe mode drops tweens without callbacks).</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.onKill += action;
        return tween;
    }
}
