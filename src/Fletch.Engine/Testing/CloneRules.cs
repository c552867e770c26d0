using Fletch.Engine.Core;

namespace Fletch.Engine.Testing;

/// <summary>What spawning would report about a component type, for tests that check a whole assembly.</summary>
public static class CloneRules
{
    /// <summary>Fields holding a reference spawning neither copies nor was told to share.</summary>
    public static IReadOnlyList<string> UnmarkedFields(Type componentType) => Cloner.UnmarkedFields(componentType);
}
