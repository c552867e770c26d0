using Fletch.Engine.Core;
using Fletch.Game.Content;
using Fletch.Game.Progress;

namespace Fletch.Game.Level;

/// <summary>
/// Spawns the saved level's template at start and ends the level, through the hub's game over,
/// on the hit that brings the count to the level's target total. Shows the how-to-play panel on
/// the first level scene ever played, and the helmet tutorial the first time level index 6 comes.
/// Whatever the store says, the level index stays inside the level list.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public List<SceneObject> levelToLoad = [];

    /// <summary>
    /// Where the templates come from when <see cref="levelToLoad"/> is empty: the template of a
    /// level index, built on first use, for <see cref="levelCount"/> levels.
    /// </summary>
    public Func<int, SceneObject>? levelSource;
    public int levelCount;
    public Transform? levelSpawnTransform;
    public SceneObject? howToPlayPanel;
    public SceneObject? howToHitHelmets;
    public int currentLevel;
    public GameManager? gameManager;

    /// <summary>The level spawned at start.</summary>
    public SceneObject? SpawnedLevel { get; private set; }

    protected override void OnEnable()
    {
        gameManager = FindObject(SceneNames.GameManager)?.GetComponent<GameManager>();
        if (gameManager is not null) gameManager.HitTargetEvent += CheckLevelEnd;
        if (PlayerStats.Instance is { } stats) SetLevel(stats.CurrentLevel);
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.HitTargetEvent -= CheckLevelEnd;
    }

    protected override void OnStart()
    {
        if (!Settings.HasKey(SettingsKeys.ShowTut)) howToPlayPanel?.SetActive(true);
        if (currentLevel == 6 && !Settings.HasKey(SettingsKeys.ShowHelmetTut))
        {
            howToHitHelmets?.SetActive(true);
            Settings.SetInt(SettingsKeys.ShowHelmetTut, 1);
        }
        Settings.SetInt(SettingsKeys.ShowTut, 1);
        ActivateLevelObject();
    }

    /// <summary>Spawns the current level at the spawn spot with the template's rotation, then moves it to its own position.</summary>
    public void ActivateLevelObject()
    {
        if (CurrentTemplate is not { } template) return;
        // A level's random draws start from the seed and its index, so it plays the same however
        // the run came to it: straight on, after a restart of the game, or on a retry.
        RequireWorld().Random.Restart(currentLevel);
        var spot = levelSpawnTransform?.Position ?? Transform.Position;
        SpawnedLevel = Spawn(template, spot, template.Transform.Rotation);
        if (SpawnedLevel.GetComponent<LevelObject>() is { } level) SpawnedLevel.Transform.Position = level.pos;
    }

    /// <summary>During each hit raise; the counter does not yet include the hit being reported.</summary>
    public void CheckLevelEnd()
    {
        if (gameManager is null) return;
        var level = CurrentTemplate?.GetComponent<LevelObject>();
        if (level is null) return;
        if (gameManager.targetsTotalDestroyed >= level.targetsTotal - 1) gameManager.CallGameOverEvent();
    }

    public void SetLevel(int levelNumber) => currentLevel = Math.Clamp(levelNumber, 0, Math.Max(0, LevelCount - 1));

    /// <summary>The levels there are: the list's, or the source's.</summary>
    public int LevelCount => levelToLoad.Count > 0 ? levelToLoad.Count : levelSource is null ? 0 : levelCount;

    /// <summary>The current level's template, or null when there are no levels.</summary>
    public SceneObject? CurrentTemplate
    {
        get
        {
            int count = LevelCount;
            if (count == 0) return null;
            int index = Math.Clamp(currentLevel, 0, count - 1);
            return levelToLoad.Count > 0 ? levelToLoad[index] : levelSource!(index);
        }
    }
}
