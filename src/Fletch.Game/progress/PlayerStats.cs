using Fletch.Engine.Core;
using Fletch.Game.Content;

namespace Fletch.Game.Progress;

/// <summary>
/// The progress store: the level to play next, the run's total and the best total, kept in the
/// save file under "CurrentLevel", "TotalScore" and "HighScore". One live instance per run; it
/// survives scene loads, and the copies later scenes bring along destroy their whole object.
/// Reads go to the save file every time; the fields are a fallback for a missing key.
/// </summary>
public sealed class PlayerStats : Behaviour
{
    // Bound to the store's object: it ends with the run, or sooner if the store itself is destroyed.
    static readonly ClassWide<PlayerStats?> instance = ClassWide<PlayerStats?>.ForObject();

    public int currentLevel;
    public int totalScore;
    public int highScore;

    /// <summary>The live store, or null before one is created.</summary>
    public static PlayerStats? Instance => instance.Value;

    public int CurrentLevel
    {
        get => SaveFile.Load(SaveKeys.CurrentLevel, currentLevel);
        set
        {
            currentLevel = value;
            SaveFile.Save(SaveKeys.CurrentLevel, value);
        }
    }

    public int TotalScore
    {
        get => SaveFile.Load(SaveKeys.TotalScore, totalScore);
        set
        {
            totalScore = value;
            SaveFile.Save(SaveKeys.TotalScore, value);
        }
    }

    public int HighScore
    {
        get => SaveFile.Load(SaveKeys.HighScore, highScore);
        set
        {
            highScore = value;
            SaveFile.Save(SaveKeys.HighScore, value);
        }
    }

    protected override void OnCreate()
    {
        if (instance.Get(RequireWorld()) is { IsDestroyed: false } live && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance.Set(RequireWorld(), this);
        KeepAcrossLoads(SceneObject);
    }

    protected override void OnStart()
    {
        currentLevel = LoadOrCreate(SaveKeys.CurrentLevel);
        totalScore = LoadOrCreate(SaveKeys.TotalScore);
        highScore = LoadOrCreate(SaveKeys.HighScore);
    }

    int LoadOrCreate(string key)
    {
        if (SaveFile.Exists(key)) return SaveFile.Load(key);
        SaveFile.Save(key, 0);
        return 0;
    }
}
