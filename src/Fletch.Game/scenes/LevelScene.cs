using Fletch.Engine.Core;

namespace Fletch.Game.Scenes;

/// <summary>Builds the level scene (build index 1), in which every level is played.</summary>
public static class LevelScene
{
    public static void Build(World world)
    {
        world.CreateObject("Level");
    }
}
