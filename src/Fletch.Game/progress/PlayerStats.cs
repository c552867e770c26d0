using Fletch.Engine.Core;
using Fletch.Engine.Services;
using Fletch.Game.Content;

namespace Fletch.Game.Progress;

/// <summary>
/// The progress store: the level to play next, the run's total and the best total, kept in the
/// save file under "CurrentLevel", "TotalScore" and "HighScore". One live instance per run; it
/// survives scene loads, and the copies later scenes bring along destroy their whole object.
/// Reads go to the save file every time; the fields are a fallback for a missing key.
/// <para>
/// The saved values are outside input: when the store becomes the instance, a "CurrentLevel" past
/// the level list is clamped into it and a negative "TotalScore" or "HighScore" becomes 0, each
/// with one warning naming the key, and the corrected values are written back. At start the high
/// score and the leaderboard are brought to agree: a high score the leaderboard never heard of (the
/// process died between the save and the report) is reported again, and a leaderboard best above
/// the saved high score (a save file lost or set aside) becomes the high score.
/// </para>
/// </summary>
public sealed class PlayerStats : Behaviour
{
    // Bound to the store's object: it ends with the run, or sooner if the store itself is destroyed.
    static readonly ClassWide<PlayerStats?> instance = ClassWide<PlayerStats?>.ForObject();

    public int currentLevel;
    public int totalScore;
    public int highScore;

    /// <summary>How many levels the run has; a saved level is kept below it.</summary>
    public int levelCount = LevelTemplates.Count;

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
        KeepSavedValuesInRange();
    }

    protected override void OnStart()
    {
        // A first launch creates the three keys in one write of the file, not three.
        using (var batch = SaveFile.BeginBatch())
        {
            currentLevel = LoadOrCreate(SaveKeys.CurrentLevel);
            totalScore = LoadOrCreate(SaveKeys.TotalScore);
            highScore = LoadOrCreate(SaveKeys.HighScore);
            batch.Commit();
        }
        ReconcileLeaderboard();
    }

    void KeepSavedValuesInRange()
    {
        var save = SaveFile;
        using var batch = save.BeginBatch();
        Clamp(SaveKeys.CurrentLevel, 0, Math.Max(0, levelCount - 1));
        Clamp(SaveKeys.TotalScore, 0, int.MaxValue);
        Clamp(SaveKeys.HighScore, 0, int.MaxValue);
        batch.Commit();

        void Clamp(string key, int min, int max)
        {
            if (!save.Exists(key)) return;
            int stored = save.Load(key);
            int kept = Math.Clamp(stored, min, max);
            if (kept == stored) return;
            Log.Warning($"saved {key} {stored} is outside {min} to {max}; using {kept}");
            save.Save(key, kept);
        }
    }

    void ReconcileLeaderboard()
    {
        var games = MobileServices.For(RequireWorld()).GameServices;
        var scores = games.GetScores(OnlineIds.Leaderboard);
        long best = scores.Count > 0 ? scores[0].Score : 0;
        int high = HighScore;
        if (high > best)
        {
            Log.Info($"the leaderboard lacks the high score {high}; reporting it again");
            games.ReportScore(high, OnlineIds.Leaderboard, assisted: AssistedRun.IsMarked(Settings));
        }
        else if (best > high)
        {
            int kept = (int)Math.Min(best, int.MaxValue);
            Log.Info($"the leaderboard holds {best}, above the saved high score {high}; the high score is now {kept}");
            HighScore = kept;
        }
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
