using Fletch.Engine.Core;

namespace Fletch.Game.Scenes;

/// <summary>The game's scene list: build index 0 is the menu, 1 the level scene.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int Level = 1;

    /// <summary>The practice range with a sample panel, for trying the renderer and the UI.</summary>
    public const int Demo = 2;

    /// <summary>Every kind of target and moving prop in rows, to try each by hand or by the bot.</summary>
    public const int Sandbox = 3;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Menu, "menu", MenuScene.Build);
        scenes.Register(Level, "level", LevelScene.Build);
        scenes.Register(Demo, "demo", DemoScene.Build);
        scenes.Register(Sandbox, "sandbox", SandboxScene.Build);
    }
}
