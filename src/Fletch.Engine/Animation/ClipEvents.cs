using Fletch.Engine.Core;

namespace Fletch.Engine.Animation;

// Fires a clip's events for a stretch of playback. Times are unwrapped seconds (a looping clip
// at 2.5 lengths is in its third pass), so every pass fires each event once, also when one
// frame passes several events or several passes.
internal static class ClipEvents
{
    const int MaxPassesPerFrame = 16;

    /// <param name="includeFrom">True on the first stretch after playback starts, so events at the very start fire.</param>
    public static void Fire(AnimationClip clip, double from, double to, bool loop, bool includeFrom, SceneObject target)
    {
        var events = clip.Events;
        if (events.Count == 0 || (from == to && !includeFrom)) return;
        double length = clip.Length;
        bool forward = to >= from;
        if (!loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                int k = forward ? i : events.Count - 1 - i;
                if (Due(events[k].Time, from, to, forward, includeFrom)) Send(events[k], target);
            }
            return;
        }
        long firstPass = (long)Math.Floor(Math.Min(from, to) / length);
        long lastPass = (long)Math.Floor(Math.Max(from, to) / length);
        if (lastPass - firstPass >= MaxPassesPerFrame) firstPass = lastPass - MaxPassesPerFrame + 1;
        for (long n = 0; n <= lastPass - firstPass; n++)
        {
            long pass = forward ? firstPass + n : lastPass - n;
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[forward ? i : events.Count - 1 - i];
                if (Due(pass * length + e.Time, from, to, forward, includeFrom)) Send(e, target);
            }
        }
    }

    static bool Due(double at, double from, double to, bool forward, bool includeFrom) => forward
        ? (at > from || (includeFrom && at == from)) && at <= to
        : (at < from || (includeFrom && at == from)) && at >= to;

    static void Send(ClipEvent e, SceneObject target) => target.SendMessage(e.Method, e.BoxedArgument);
}
