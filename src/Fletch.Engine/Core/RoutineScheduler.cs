using System.Collections;

namespace Fletch.Engine.Core;

// Steps routines once per frame, after the delayed calls. Routines waiting on another routine
// are parked on it and cost nothing until it ends.
internal sealed class RoutineScheduler(World world)
{
    // Entries go stale when their routine parks or ends; a resumed routine gets a fresh entry.
    readonly List<(Routine Routine, int Ticket)> running = new(128); // sized for a busy scene with its stale entries: growing it in play would allocate
    int stale;

    /// <summary>Routines stepped in the last pass; tests watch it stay flat.</summary>
    internal int StepsLastFrame { get; private set; }

    internal int RunningCount => running.Count - stale;

    // Ended routines started without a handle: taken back only at the top of a pass, when no
    // step is under way, so a routine that ends inside its own step is never reused beneath it.
    readonly List<Routine> ended = new(16);
    readonly Stack<Routine> spare = new(16);

    public Routine Start(Behaviour owner, IEnumerator body) => Start(owner, body, false);

    /// <summary>Starts a routine whose handle nobody keeps: once it ends, its bookkeeping serves a later one.</summary>
    public void Run(Behaviour owner, IEnumerator body) => Start(owner, body, true);

    Routine Start(Behaviour owner, IEnumerator body, bool reusable)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (reusable && spare.TryPop(out var kept))
        {
            routine = kept;
            routine.Restart(owner, body);
        }
        else routine = new Routine(owner, body);
        routine.reusable = reusable;
        if (owner.IsDestroyed)
        {
            Finish(routine);
            return routine;
        }
        // Newest at the head of the owner's chain.
        routine.ownerNext = owner.firstRoutine;
        if (owner.firstRoutine is not null) owner.firstRoutine.ownerPrevious = routine;
        owner.firstRoutine = routine;
        routine.linked = true;
        running.Add((routine, routine.ticket));
        if (owner.SceneObject.ActiveInHierarchy) Step(routine);
        return routine;
    }

    public Routine? StartByName(Behaviour owner, string method, object? argument)
    {
        var invoker = TypeInfo.Of(owner.GetType()).FindMethod(method, argument);
        if (invoker is null)
        {
            world.Log.Error($"{owner.GetType().Name} has no routine named {method}");
            return null;
        }
        object? result;
        try
        {
            result = invoker(owner, argument);
        }
        catch (Exception e)
        {
            world.ReportHookFailure(owner, method, e);
            return null;
        }
        if (result is IEnumerator body) return Start(owner, body);
        world.Log.Error($"{owner.GetType().Name}.{method} is not a routine");
        return null;
    }

    public void Stop(Routine routine) => Finish(routine);

    public void StopAll(Behaviour owner)
    {
        // Oldest first, as they were started; each finish takes its routine off the owner's chain.
        var oldest = owner.firstRoutine;
        if (oldest is null) return;
        while (oldest.ownerNext is { } older) oldest = older;
        for (var r = oldest; r is not null;)
        {
            var newer = r.ownerPrevious;
            Finish(r);
            r = newer;
        }
    }

    public void Run()
    {
        for (int i = 0; i < ended.Count; i++) spare.Push(ended[i]);
        ended.Clear();
        int frame = world.Clock.FrameCount;
        float dt = world.Clock.DeltaTime;
        double realNow = world.Clock.UnscaledTime;
        int steps = 0;
        // Routines resumed by others that end this pass are appended and handled in the same pass.
        for (int i = 0; i < running.Count; i++)
        {
            var (r, ticket) = running[i];
            if (r.ticket != ticket) continue;
            if (r.Owner.IsDestroyed)
            {
                Finish(r);
                continue;
            }
            if (!r.Owner.SceneObject.ActiveInHierarchy || r.lastStepFrame == frame) continue;
            bool due;
            switch (r.wait)
            {
                case Routine.WaitKind.GameSeconds:
                    r.waited += dt;
                    due = r.waited >= r.waitValue - 1e-5;
                    break;
                case Routine.WaitKind.RealSeconds:
                    due = realNow >= r.waitValue - 1e-6;
                    break;
                case Routine.WaitKind.Custom:
                    due = !KeepWaiting(r);
                    break;
                default:
                    due = true;
                    break;
            }
            if (!due) continue;
            steps++;
            Step(r);
        }
        StepsLastFrame = steps;
        if (stale > 32 && stale * 2 > running.Count)
        {
            running.RemoveAll(entry => entry.Routine.ticket != entry.Ticket);
            stale = 0;
        }
    }

    bool KeepWaiting(Routine r)
    {
        try
        {
            return r.custom!.KeepWaiting;
        }
        catch (Exception e)
        {
            world.ReportHookFailure(r.Owner, "a routine's wait", e);
            return false;
        }
    }

    void Step(Routine r)
    {
        r.lastStepFrame = world.Clock.FrameCount;
        r.wait = Routine.WaitKind.NextFrame;
        r.custom = null;
        while (true)
        {
            var top = r.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                world.ReportHookFailure(r.Owner, "a routine", e);
                Finish(r);
                return;
            }
            if (r.IsFinished) return;
            if (!moved)
            {
                r.stack.RemoveAt(r.stack.Count - 1);
                if (r.stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case Routine other:
                    if (other.IsFinished) continue;
                    Park(r, other);
                    return;
                case IEnumerator nested:
                    r.stack.Add(nested);
                    continue;
                case HandOver handOver:
                    // The yielding iterator ends here and its successor takes its place, so a
                    // chain of hand-overs never deepens the stack or parks a routine.
                    var next = handOver.Next;
                    Wait.Recycle(handOver);
                    (top as IDisposable)?.Dispose();
                    r.stack[^1] = next!;
                    continue;
                case WaitSeconds seconds:
                    r.wait = Routine.WaitKind.GameSeconds;
                    r.waitValue = seconds.Value;
                    r.waited = 0;
                    Wait.Recycle(seconds);
                    return;
                case WaitRealSeconds real:
                    r.wait = Routine.WaitKind.RealSeconds;
                    r.waitValue = world.Clock.UnscaledTime + real.Value;
                    Wait.Recycle(real);
                    return;
                case IRoutineWait custom:
                    r.wait = Routine.WaitKind.Custom;
                    r.custom = custom;
                    return;
                default:
                    return;
            }
        }
    }

    void Park(Routine r, Routine target)
    {
        r.parked = true;
        r.wait = Routine.WaitKind.Routine;
        r.ticket++;
        stale++;
        (target.waiters ??= []).Add((r, r.ticket));
    }

    static void Unlink(Routine r)
    {
        var owner = r.Owner;
        if (r.ownerPrevious is { } previous) previous.ownerNext = r.ownerNext;
        else owner.firstRoutine = r.ownerNext;
        if (r.ownerNext is { } next) next.ownerPrevious = r.ownerPrevious;
        r.ownerPrevious = r.ownerNext = null;
        r.linked = false;
    }

    void Finish(Routine r)
    {
        if (r.IsFinished) return;
        bool wasRunning = r.linked;
        if (wasRunning) Unlink(r);
        r.IsFinished = true;
        if (!r.parked && wasRunning) stale++;
        r.parked = false;
        r.ticket++;
        r.stack.Clear();
        r.custom = null;
        var waiters = r.waiters;
        r.waiters = null;
        if (r.reusable) ended.Add(r);
        if (waiters is null) return;
        foreach (var (waiter, ticket) in waiters)
        {
            // A waiter that ended meanwhile (and may serve another routine now) is left alone.
            if (waiter.IsFinished || waiter.ticket != ticket) continue;
            waiter.parked = false;
            waiter.wait = Routine.WaitKind.Ready;
            waiter.ticket++;
            running.Add((waiter, waiter.ticket));
        }
    }
}
