using Fletch.Engine.Core;

namespace Fletch.Game.Scenes;

/// <summary>Builds the menu scene (build index 0), where the game starts.</summary>
public static class MenuScene
{
    public static void Build(World world)
    {
        world.CreateObject("Menu");
    }
}
