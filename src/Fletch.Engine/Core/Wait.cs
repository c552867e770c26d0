using System.Collections;

namespace Fletch.Engine.Core;

/// <summary>
/// The waits a routine yields. <c>yield return null</c> waits one frame; the rest wait game
/// seconds, real seconds, or a condition. Waits made here come from a pool and go back to it
/// the moment the routine reads them, so yield them at once and do not keep them. A wait made
/// with <c>new</c> may be kept and yielded again.
/// </summary>
public static class Wait
{
    [ThreadStatic] static Stack<WaitSeconds>? seconds;
    [ThreadStatic] static Stack<WaitRealSeconds>? realSeconds;
    [ThreadStatic] static Stack<HandOver>? handOvers;

    /// <summary>Waits game seconds: it stops while the time scale is 0 and while the object is inactive.</summary>
    public static WaitSeconds Seconds(float value)
    {
        var pool = seconds ??= new Stack<WaitSeconds>();
        var wait = pool.Count > 0 ? pool.Pop() : new WaitSeconds(0f) { Pooled = true };
        wait.Value = value;
        return wait;
    }

    /// <summary>Waits real seconds, whatever the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float value)
    {
        var pool = realSeconds ??= new Stack<WaitRealSeconds>();
        var wait = pool.Count > 0 ? pool.Pop() : new WaitRealSeconds(0f) { Pooled = true };
        wait.Value = value;
        return wait;
    }

    /// <summary>Waits until the condition holds (checked once per frame).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>Waits while the condition holds (checked once per frame).</summary>
    public static WaitWhile While(Func<bool> condition) => new(condition);

    /// <summary>
    /// Ends the routine body that yields it and runs <paramref name="next"/> in its place, in the
    /// same routine: whoever waits on the routine waits on to the end of the chain. Use it where
    /// a body's last act is to run another and wait for it; two bodies that hand over to each
    /// other for ever keep the routine one level deep.
    /// </summary>
    public static HandOver HandOver(IEnumerator next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var pool = handOvers ??= new Stack<HandOver>();
        var wait = pool.Count > 0 ? pool.Pop() : new HandOver();
        wait.Next = next;
        return wait;
    }

    internal static void Recycle(HandOver wait)
    {
        wait.Next = null;
        (handOvers ??= new Stack<HandOver>()).Push(wait);
    }

    internal static void Recycle(WaitSeconds wait)
    {
        if (wait.Pooled) (seconds ??= new Stack<WaitSeconds>()).Push(wait);
    }

    internal static void Recycle(WaitRealSeconds wait)
    {
        if (wait.Pooled) (realSeconds ??= new Stack<WaitRealSeconds>()).Push(wait);
    }
}
