using System.Runtime;

namespace Fletch.Engine.Testing;

/// <summary>Helpers for tests that count a thread's allocations.</summary>
public static class Allocations
{
    /// <summary>
    /// Collects now, so no collection set off by another thread (the test runner's own reporting)
    /// falls inside the measurement that follows: one would shift the per-thread count by up to an
    /// allocation quantum without anything having been allocated.
    /// </summary>
    public static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Bytes this thread allocates while <paramref name="body"/> runs, with no collection allowed
    /// to start in between. Settling first is not enough on a loaded machine: the longer the body
    /// runs, the likelier another thread's allocations start a collection in the middle, and a
    /// collection hands this thread a fresh allocation context, which moves its count by a few
    /// hundred bytes although nothing was allocated.
    /// </summary>
    public static long Count(Action body)
    {
        Settle();
        bool held = false;
        try
        {
            held = GC.TryStartNoGCRegion(NoCollectionBudget);
        }
        catch (InvalidOperationException) { } // already inside one
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            if (held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }

    // What the whole process may allocate while a count runs; more ends the no-collection region.
    const long NoCollectionBudget = 16L * 1024 * 1024;
}
