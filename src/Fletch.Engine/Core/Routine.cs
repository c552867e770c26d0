using System.Collections;

namespace Fletch.Engine.Core;

/// <summary>
/// A running routine: an iterator stepped once per frame by its behaviour's world. Yielding
/// another routine waits for it to end; yielding an iterator runs it nested (resumed from this
/// routine's own stack, never by recursion); yielding <see cref="Wait.HandOver"/> ends the
/// yielding body and runs the next one in its place, so bodies that take turns for ever stay one
/// level deep.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, Custom, Routine, Ready }

    internal readonly List<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double waitValue;       // game seconds to wait, or the real-time deadline
    internal double waited;          // game seconds waited so far
    internal IRoutineWait? custom;
    internal List<(Routine Waiter, int Ticket)>? waiters;
    internal int lastStepFrame = -1;
    internal bool parked;
    internal int ticket;       // grows whenever the routine parks or ends, so stale references to it are told apart
    internal bool reusable;    // no handle was given out: the scheduler takes it back once it has ended
    internal Routine? ownerPrevious, ownerNext; // the owner's chain of running routines
    internal bool linked;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Add(body);
    }

    /// <summary>Makes an ended routine nobody holds a new one; the ticket runs on.</summary>
    internal void Restart(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Add(body);
        wait = WaitKind.NextFrame;
        waitValue = waited = 0;
        custom = null;
        waiters = null;
        lastStepFrame = -1;
        parked = false;
        IsFinished = false;
    }

    /// <summary>The behaviour that runs the routine.</summary>
    public Behaviour Owner { get; private set; }

    /// <summary>How many bodies deep the routine is nested now (1 while its first body runs, 0 once finished).</summary>
    public int Depth => stack.Count;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }
}
