namespace Fletch.RaylibBackend.Tests;

/// <summary>raylib has one window per process: window tests run one at a time, each on its own thread's window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
