using Xunit;

// Game components keep class-wide instances (the progress store, the HUD), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
