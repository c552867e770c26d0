using Fletch.Engine.Core;
using Fletch.Game.Frontend;
using Fletch.Game.Presentation;
using Fletch.Game.Progress;

namespace Fletch.Game.Scenes;

/// <summary>
/// The game's scene list: build index 0 is the menu, 1 the level scene. Every scene registered
/// here carries the colour grade (<see cref="CameraEffects"/>), so the menu's camera-effects
/// setting reaches all of them, and each starts with the player's sound and UI-scale options applied and a gamepad working its panels.
/// </summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int Level = 1;

    /// <summary>The practice range with a sample panel, for trying the renderer and the UI.</summary>
    public const int Demo = 2;

    /// <summary>Every kind of target and moving prop in rows, to try each by hand or by the bot.</summary>
    public const int Sandbox = 3;

    /// <summary>The free range: walking, the weapon kit and its arms.</summary>
    public const int Range = 4;

    /// <summary>The tree showcase on generated ground, with the viewer camera.</summary>
    public const int Scenery = 5;

    public static void Register(ISceneList scenes)
    {
        Add(scenes, Menu, "menu", MenuScene.Build);
        Add(scenes, Level, "level", LevelScene.Build);
        Add(scenes, Demo, "demo", DemoScene.Build);
        Add(scenes, Sandbox, "sandbox", SandboxScene.Build);
        Add(scenes, Range, "range", RangeScene.Build);
        Add(scenes, Scenery, "scenery", SceneryScene.Build);
    }

    static void Add(ISceneList scenes, int index, string name, Action<World> build) =>
        scenes.Register(index, name, world =>
        {
            PlayerOptions.Apply(world);
            build(world);
            CameraEffects.AddTo(world);
            world.CreateObject("GamepadMenu").AddComponent<GamepadMenu>();
        });
}
