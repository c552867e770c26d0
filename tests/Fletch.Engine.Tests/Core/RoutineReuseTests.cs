using System.Collections;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Core;

// Routines started without a handle give their bookkeeping back once they end, and a later one
// takes it over; nothing that still refers to the ended one may reach the new one.
[Collection(AllocationCollection.Name)]
public class RoutineReuseTests
{
    sealed class Host : Behaviour
    {
        public Journal journal = [];
    }

    // An iterator that can be run again: waits one frame, then notes its end.
    sealed class Again(Journal journal) : IEnumerator
    {
        int step;
        public object? Current => null;

        public bool MoveNext()
        {
            if (step++ == 0) return true;
            journal.Add("again");
            return false;
        }

        public void Reset() => step = 0;
    }

    static (SceneRunner, Host, Host) Make()
    {
        var runner = new SceneRunner(w => { w.CreateObject("A").AddComponent<Host>(); w.CreateObject("B").AddComponent<Host>(); });
        return (runner, runner.World.Find("A")!.GetComponent<Host>()!, runner.World.Find("B")!.GetComponent<Host>()!);
    }

    [Fact]
    public void Running_a_routine_without_a_handle_allocates_nothing_once_one_has_ended()
    {
        var (runner, host, _) = Make();
        using var _r = runner;
        var again = new Again(host.journal);
        Action cycle = () =>
        {
            again.Reset();
            host.RunRoutine(again);
            runner.Step(2);
        };
        cycle();
        cycle();
        Assert.Equal(0, Allocations.Count(cycle));
        Assert.Equal(["again", "again", "again"], host.journal);
        Assert.True(Allocations.Count(() => { host.StartRoutine(Waits(host.journal, "kept", 0)); }) > 0); // a handle is new each time
    }

    [Fact]
    public void A_routine_that_ends_itself_and_starts_another_in_its_step_is_not_reused_beneath_itself()
    {
        var (runner, host, _) = Make();
        using var _r = runner;
        runner.Step();
        host.RunRoutine(Waits(host.journal, "warm", 0));
        runner.Step(2); // one ended routine to reuse
        host.RunRoutine(StopsAndStarts(host));
        runner.Step(4);
        Assert.Equal(["warm:end", "first:stopping", "second:end"], host.journal);
    }

    [Fact]
    public void A_stopped_waiter_reused_by_a_new_routine_is_not_woken_by_what_the_old_one_waited_for()
    {
        var (runner, waiter, other) = Make();
        using var _r = runner;
        var target = other.StartRoutine(Waits(other.journal, "target", 5));
        waiter.RunRoutine(WaitsFor(waiter.journal, target));
        runner.Step();
        waiter.StopAllRoutines();
        runner.Step(); // the stopped waiter's bookkeeping is free again
        waiter.RunRoutine(WaitsSeconds(waiter.journal, "later", 0.8f));
        runner.Step(10); // the target ends meanwhile
        Assert.Equal(["target:end"], other.journal);
        Assert.Empty(waiter.journal);
        runner.Step(15);
        Assert.Equal(["later:end"], waiter.journal);
    }

    static IEnumerator Waits(Journal journal, string name, int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
        journal.Add($"{name}:end");
    }

    static IEnumerator WaitsSeconds(Journal journal, string name, float seconds)
    {
        yield return Wait.Seconds(seconds);
        journal.Add($"{name}:end");
    }

    static IEnumerator WaitsFor(Journal journal, Routine target)
    {
        yield return target;
        journal.Add("waiter:end");
    }

    static IEnumerator StopsAndStarts(Host host)
    {
        yield return null;
        host.journal.Add("first:stopping");
        host.StopAllRoutines();
        host.RunRoutine(Waits(host.journal, "second", 1));
        yield return Wait.Seconds(10f); // a wait that must not fall on the routine started just now
        host.journal.Add("first:went on");
    }
}
