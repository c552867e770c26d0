namespace Fletch.Game.Tests.Performance;

/// <summary>
/// Tests that count a thread's allocations run alone: a collection that other threads trigger
/// in the middle of a measurement can shift the per-thread count by a few hundred bytes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation counting";
}
