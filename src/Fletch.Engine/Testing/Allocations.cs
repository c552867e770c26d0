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
}
