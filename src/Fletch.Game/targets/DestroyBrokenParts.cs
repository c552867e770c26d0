using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>Writes one debug line per direct child at start; <see cref="children"/> is declared for content and never read.</summary>
public class DestroyBrokenParts : Behaviour
{
    public Transform[] children = [];

    protected override void OnStart()
    {
        foreach (var child in Transform.Children) Log.Debug($"Foreach loop: {child}");
    }
}
