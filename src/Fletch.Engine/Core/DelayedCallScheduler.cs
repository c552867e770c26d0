/*
 * Keeps a list of pending calls that Schedule fills and Run works through against the world's
 * clock, invoking each due method by name on its owner. Cancelling only flags an entry; Sweep
 * later takes flagged entries out of the list and hands them to the pool that Schedule draws from.
 * A Cancel made from inside a running call leaves that sweep to the Run in progress.
 */
namespace Fletch.Engine.Core;

// Calls by name after a delay in game time, run after the frame hooks. Entries are pooled, so a
// call scheduled every frame costs nothing once warm. A call on an inactive object waits until
// the object is active again; a destroyed owner drops its calls.
internal sealed class DelayedCallScheduler(World world)
{
    sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Method = "";
        public double Due;
        /// <summary>
        /// Above zero the call repeats at this interval; otherwise it runs once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    readonly List<Entry> entries = [];
    readonly Stack<Entry> pool = new();
    bool running;

    public void Schedule(Behaviour owner, string method, float delay, float rate)
    {
        var entry = pool.Count > 0 ? pool.Pop() : new Entry();
        entry.Owner = owner;
        entry.Method = method;
        entry.Due = world.Clock.Time + Math.Max(0f, delay);
        entry.Rate = rate;
        entry.Cancelled = false;
        entries.Add(entry);
    }

    public void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (method is null || e.Method == method)) e.Cancelled = true;
        // Compacting now would shift entries under Run's index, so during a run the flag alone has
        // to do.
        if (!running) Sweep();
    }

    public bool IsScheduled(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && (method is null || e.Method == method)) return true;
        return false;
    }

    public void Run()
    {
        if (entries.Count == 0) return;
        double now = world.Clock.Time + 1e-6;
        running = true;
        // Calls scheduled by the invoked methods land past this count and wait for the next Run,
        // so a method that reschedules itself without delay cannot loop here.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Due > now || !e.Owner.SceneObject.ActiveInHierarchy) continue;
            // Settled before the call, so a one-shot no longer counts as scheduled while its
            // method runs. A repeat steps from its old due time: due 1.0, rate 0.5, run at 1.7
            // gives 1.5, and the next Run calls again.
            if (e.Rate > 0f) e.Due += e.Rate;
            else e.Cancelled = true;
            var invoker = TypeInfo.Of(e.Owner.GetType()).FindMethod(e.Method, null);
            if (invoker is null)
            {
                world.Log.Error($"{e.Owner.GetType().Name} has no method {e.Method} to call");
                e.Cancelled = true;
                continue;
            }
            try
            {
                invoker(e.Owner, null);
            }
            catch (Exception ex)
            {
                world.ReportHookFailure(e.Owner, e.Method, ex);
            }
        }
        running = false;
        Sweep();
    }

    public void DropDestroyed()
    {
        foreach (var e in entries)
            if (e.Owner.IsDestroyed) e.Cancelled = true;
        Sweep();
    }

    void Sweep()
    {
        int write = 0;
        for (int read = 0; read < entries.Count; read++)
        {
            var e = entries[read];
            if (e.Cancelled)
            {
                // A pooled entry must not keep its former owner reachable.
                e.Owner = null!;
                pool.Push(e);
            }
            else entries[write++] = e;
        }
        entries.RemoveRange(write, entries.Count - write);
    }
}
