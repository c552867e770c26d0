using Fletch.Engine.Core;
using Fletch.Game.Content;
using Fletch.Game.Progress;

namespace Fletch.Game.Frontend;

/// <summary>
/// While the menu shows, gets the level the player will go on to ready: a few frames in (after
/// the first picture is up) it builds the saved level's template, which the level scene then
/// takes from the process's cache, and clones it once under an inactive holder that it throws
/// away, so the copying code has run before the level needs it; and it gets the physics
/// simulation ready.
/// </summary>
public sealed class LevelWarmUp : Behaviour
{
    /// <summary>Frames the menu shows before the work is done.</summary>
    public int afterFrames = 3;

    int frames;
    bool done;

    protected override void OnFrame()
    {
        if (done || ++frames < afterFrames) return;
        done = true;
        int level = PlayerStats.Instance?.CurrentLevel ?? SaveFile.Load(SaveKeys.CurrentLevel, 0);
        var template = LevelTemplates.Get(level);
        var world = RequireWorld();
        var holder = world.CreateObject("LevelWarmUp holder");
        holder.SetActive(false);
        world.Spawn(template, holder.Transform);
        world.Destroy(holder);
        // The level's physics world, ready before its first collider.
        world.Physics.Prepare();
    }
}
