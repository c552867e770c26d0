using System.Collections;

namespace Fletch.Engine.Core;

// Steps routines once per frame, after the delayed calls. Routines waiting on another routine
// are parked on it and cost nothing until it ends.
internal sealed class RoutineScheduler(World world)
{
    // Entries go stale when their routine parks or ends; a resumed routine gets a fresh entry.
    readonly List<(Routine Routine, int Ticket)> running = [];
    int stale;

    /// <summary>Routines stepped in the last pass; tests watch it stay flat.</summary>
    internal int StepsLastFrame { get; private set; }

    internal int RunningCount => running.Count - stale;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed)
        {
            routine.IsFinished = true;
            return routine;
        }
        (owner.routines ??= []).Add(routine);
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
        if (owner.routines is null) return;
        foreach (var r in owner.routines.ToArray()) Finish(r);
    }

    public void Run()
    {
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
        (target.waiters ??= []).Add(r);
    }

    void Finish(Routine r)
    {
        if (r.IsFinished) return;
        r.IsFinished = true;
        if (!r.parked) stale++;
        r.parked = false;
        r.ticket++;
        r.stack.Clear();
        r.Owner.routines?.Remove(r);
        if (r.waiters is null) return;
        foreach (var waiter in r.waiters)
        {
            if (waiter.IsFinished) continue;
            waiter.parked = false;
            waiter.wait = Routine.WaitKind.Ready;
            waiter.ticket++;
            running.Add((waiter, waiter.ticket));
        }
        r.waiters = null;
    }
}
