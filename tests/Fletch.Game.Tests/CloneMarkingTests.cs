using Fletch.Engine.Core;
using Fletch.Game.Level;

namespace Fletch.Game.Tests;

public class CloneMarkingTests
{
    // Every game component says how spawning treats its references, so spawning logs no error.
    [Fact]
    public void Every_game_component_marks_the_references_spawning_cannot_classify()
    {
        var faults = typeof(GameManager).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            .SelectMany(t => Engine.Testing.CloneRules.UnmarkedFields(t).Select(f => $"{t.Name}.{f}"))
            .ToArray();
        Assert.Empty(faults);
    }
}
