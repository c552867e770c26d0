/*
 * Builds a small level scene in code and lets tests run it frame by frame. The constructor makes
 * the runner, registers the menu as scene 0 and the level as scene 1, then loads scene 1, which
 * runs Build. Hub and Levels are looked up by name on each read, so after a reload they give the
 * new scene's components.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Game.Level;
using Fletch.Game.Progress;

namespace Fletch.Game.Tests.Level;

// A bare level scene: the progress store, the hub with its small components, a level manager
// with templates of given target totals, and a countdown.
sealed class LevelFixture : IDisposable
{
    public SceneRunner Runner { get; }
    public World World => Runner.World;
    public GameManager Hub => World.Find("GameManager")!.GetComponent<GameManager>()!;
    public LevelManager Levels => World.Find("LevelManager")!.GetComponent<LevelManager>()!;
    public CountdownTimer Countdown => Hub.countdownTimer!;

    public LevelFixture(int[] targetTotals, int savedLevel = 0, float minutes = 1f, float seconds = 59f,
        string? dataDirectory = null, Action<World>? extra = null)
    {
        Runner = new SceneRunner(dataDirectory: dataDirectory);
        // Written before the level scene loads, so its objects find it; 0 writes nothing and
        // leaves the store's own state.
        if (savedLevel != 0) World.SaveFile.Save("CurrentLevel", savedLevel);
        World.Scenes.Register(0, "menu", w => w.CreateObject("Menu"));
        // The builder runs again when scene 1 is reloaded, with the same arguments and the same
        // extra step.
        World.Scenes.Register(1, "level", w => Build(w, targetTotals, minutes, seconds, extra));
        World.Scenes.LoadImmediately(1);
    }

    static void Build(World w, int[] targetTotals, float minutes, float seconds, Action<World>? extra)
    {
        w.CreateObject("PlayerStats").AddComponent<PlayerStats>();
        var clock = w.CreateObject("Countdown").AddComponent<CountdownTimer>(c => { c.Minutes = minutes; c.Seconds = seconds; });
        var levels = w.CreateObject("LevelManager").AddComponent<LevelManager>(m =>
        {
            foreach (var total in targetTotals)
            {
                // The name carries the total and the list position is the level index: [2, 4] puts
                // Level4 at index 1.
                var template = new SceneObject($"Level{total}");
                template.AddComponent<LevelObject>().targetsTotal = total;
                m.levelToLoad.Add(template);
            }
        });
        var panel = w.CreateObject("HowToPlay");
        // Starts hidden, so a later Find that returns the panel means the level has shown it.
        panel.SetActive(false);
        levels.howToPlayPanel = panel;
        var helmets = w.CreateObject("Helmets");
        helmets.SetActive(false);
        levels.howToHitHelmets = helmets;
        var hub = w.CreateObject("GameManager");
        hub.Tag = "GameManager";
        hub.AddComponent<GameManager>(g => g.countdownTimer = clock);
        hub.AddComponent<GameManagerToggleMenu>();
        hub.AddComponent<GameManagerTogglePause>();
        hub.AddComponent<GameManager_RestartLevel>();
        hub.AddComponent<GameManager_GotoMenuScene>();
        // Runs last, so a test's own step can find the hub and the other objects.
        extra?.Invoke(w);
    }

    /// <summary>What a scoring target does on a hit: raise the hit event, then count it.</summary>
    public void Hit()
    {
        // Handlers run before this hit is counted: on the last of 3 hits they still read 2.
        Hub.CallHitTargetEvent();
        Hub.targetsTotalDestroyed++;
    }

    public void Dispose() => Runner.Dispose();
}
