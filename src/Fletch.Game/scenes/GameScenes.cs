using Fletch.Engine.Core;

namespace Fletch.Game.Scenes;

/// <summary>The game's scene list: build index 0 is the menu, 1 the level scene.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int Level = 1;

    /// <summary>The practice range with a sample panel, for trying the renderer and the UI.</summary>
    public const int Demo = 2;

    public static void Register(ISceneList scenes)
    {
        scenes.Register(Menu, "menu", MenuScene.Build);
        scenes.Register(Level, "level", LevelScene.Build);
        scenes.Register(Demo, "demo", DemoScene.Build);
    }
}
