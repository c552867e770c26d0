using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Scenes;

namespace Fletch.Game.Tests;

// The game's real scenes in a headless runner, started in a chosen scene with a chosen saved state.
sealed class GameRun : IDisposable
{
    public SceneRunner Runner { get; }
    public World World => Runner.World;

    public GameRun(int scene = GameScenes.Level, int savedLevel = 0, int totalScore = 0, int? highScore = null,
        string? dataDirectory = null, bool firstPlay = false, Action<Engine.Storage.SettingsStore>? settings = null)
    {
        Runner = new SceneRunner(dataDirectory: dataDirectory);
        if (savedLevel != 0) World.SaveFile.Save("CurrentLevel", savedLevel);
        if (totalScore != 0) World.SaveFile.Save("TotalScore", totalScore);
        if (highScore is { } high) World.SaveFile.Save("HighScore", high);
        if (!firstPlay) World.Settings.SetInt("ShowTut", 1);
        settings?.Invoke(World.Settings);
        GameScenes.Register(World.Scenes);
        World.Scenes.LoadImmediately(scene);
    }

    /// <summary>
    /// The level manager, given fresh templates of its own: the scene's come from a cache shared by
    /// the process, and a test that changes a template must not change it for the others.
    /// </summary>
    public LevelManager OwnLevels()
    {
        var levels = World.Find("LevelManager")!.GetComponent<LevelManager>()!;
        levels.levelToLoad = LevelTemplates.Build();
        return levels;
    }

    public GameManager Hub => World.Find("GameManager")!.GetComponent<GameManager>()!;

    public string Label(string name) => World.Find(name)!.GetComponent<TextElement>()!.Text;

    public FadeGroup Group(string name) => World.Find(name)!.GetComponent<FadeGroup>()!;

    /// <summary>What a scoring target does: add its points, raise the hit event, then count the hit.</summary>
    public void Hit(int points = 0)
    {
        Hub.score += points;
        Hub.CallHitTargetEvent();
        Hub.targetsTotalDestroyed++;
    }

    public void Dispose() => Runner.Dispose();
}
