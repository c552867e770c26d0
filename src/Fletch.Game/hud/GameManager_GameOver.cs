using System.Collections;
using System.Globalization;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Services;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Progress;

namespace Fletch.Game.Hud;

/// <summary>
/// Turns the end of a level into one of two panels: the lose panel after 1.5 s, or — after a
/// win — the results: score, accuracy and its bonus, time left and its bonus, and the run's new
/// total, saved to the progress store (the saved level moves on, or wraps after the last level,
/// where the high score is checked and reported).
/// A level has one outcome, the first: later game-over raises after a win (an arrow still in
/// flight, or the time check at 0:00) neither save again nor show the lose panel.
/// </summary>
public sealed class GameManager_GameOver : Behaviour
{
    enum Outcome { Playing, Won, Lost }

    public GameManager? gameManager;
    public LevelManager? levelManager;
    public SceneObject? panelGameOver;
    public Animator? gameOverPanel;
    public SceneObject? panelUI;
    public FadeGroup? losePanel;
    public TextElement? scoreTXT;
    public TextElement? accuracyTXT;
    public TextElement? bonusAccuracyTXT;
    public TextElement? timeLeftTXT;
    public TextElement? bonusTimeTXT;
    public TextElement? totalScore;

    /// <summary>"BestScore": the stage's best level total after this one ("Best 12,400").</summary>
    public TextElement? bestTXT;

    public CountdownTimer? countdownTimer;
    public SceneObject? player;
    public SceneObject? crosAir;
    public SceneObject? btnNextLevel;
    public FadeGroup? newHigscore;

    public bool panelOn;
    public float accuracyBonus;
    public float timeBonus;

    Outcome outcome;

    protected override void OnEnable()
    {
        gameManager = GetComponent<GameManager>();
        levelManager = FindObject(SceneNames.LevelManager)?.GetComponent<LevelManager>();
        panelGameOver = FindObject("GameOverPanel");
        gameOverPanel = panelGameOver?.GetComponent<Animator>();
        panelUI = FindObject(SceneNames.Panel);
        losePanel = FindObject("LosePanel")?.GetComponent<FadeGroup>();
        scoreTXT = FindLabel("ScoreDinamic");
        accuracyTXT = FindLabel("AccuracyDinamic");
        bonusAccuracyTXT = FindLabel("BonusAccuracy");
        timeLeftTXT = FindLabel("TimeLeftDinamic");
        bonusTimeTXT = FindLabel("BonusTimeDinamic");
        totalScore = FindLabel("TotalScoreDinamic");
        bestTXT = FindLabel("BestScore");
        if (gameManager is not null) gameManager.GameOverEvent += TurnGameOverPanel;
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.GameOverEvent -= TurnGameOverPanel;
    }

    TextElement? FindLabel(string name) => FindObject(name)?.GetComponent<TextElement>();

    int LevelNumber => (levelManager?.currentLevel ?? 0) + 1;

    public void TurnGameOverPanel()
    {
        if (gameManager is null || outcome == Outcome.Won) return;
        if (gameManager.isGameLost)
        {
            if (outcome == Outcome.Playing) Log.Info($"level {LevelNumber} lost");
            outcome = Outcome.Lost;
            StartRoutine(CallLosePanel());
        }
        else if (panelGameOver is not null && outcome == Outcome.Playing)
        {
            outcome = Outcome.Won;
            StartRoutine(CallPanel());
        }
    }

    public IEnumerator CallLosePanel()
    {
        if (gameManager is not null) gameManager.isGameOver = true;
        yield return Wait.Seconds(1.5f);
        if (losePanel is not null)
        {
            losePanel.Alpha = 1f;
            losePanel.BlocksInput = true;
        }
    }

    public IEnumerator CallPanel()
    {
        player?.SetActive(false);
        if (gameManager is not null) gameManager.isGameOver = true;
        crosAir?.SetActive(false);
        yield return Wait.Seconds(1f);
        MobileServices.For(RequireWorld()).ShowInterstitial();
        yield return Wait.Seconds(1f);

        var hub = gameManager!;
        var stats = PlayerStats.Instance;
        panelOn = true;
        SetText(scoreTXT, hub.score);
        CalculateAccuracy();
        CalculateTimeLeft(countdownTimer?.Minutes ?? 0f, countdownTimer?.Seconds ?? 0f);
        hub.totalLevelScore = Scores.Add(Scores.Add(hub.score, (int)accuracyBonus), (int)timeBonus);
        if (stats is null) yield break;

        // One outcome, one write: the new total, the next level and the high score reach the disk
        // together, so a crash can neither count the level twice nor lose it. Reads inside the batch
        // see what it wrote; the leaderboard hears only what was committed.
        bool finalLevel = OnFinalLevel;
        bool report = false;
        int best;
        using (var batch = SaveFile.BeginBatch())
        {
            best = RecordStageBest(hub.totalLevelScore);
            stats.TotalScore = Scores.Add(stats.TotalScore, hub.totalLevelScore);
            if (!finalLevel)
            {
                stats.CurrentLevel += 1;
            }
            else
            {
                stats.CurrentLevel = 0;
                if (!SaveFile.Exists(SaveKeys.HighScore))
                {
                    stats.HighScore = stats.TotalScore;
                    report = true;
                }
                if (SaveFile.Exists(SaveKeys.HighScore) && stats.TotalScore > stats.HighScore)
                {
                    stats.HighScore = stats.TotalScore;
                    if (newHigscore is not null) newHigscore.Alpha = 1f;
                    report = true;
                }
            }
            batch.Commit();
        }
        SetText(totalScore, stats.TotalScore);
        if (bestTXT is not null) bestTXT.Text = BestText(best);
        Log.Info($"level {LevelNumber} won: score {hub.score} total {stats.TotalScore}");

        ShowResultsPanel();
        if (finalLevel)
        {
            btnNextLevel?.SetActive(false);
            if (report)
                MobileServices.For(RequireWorld()).GameServices.ReportScore(stats.HighScore, OnlineIds.Leaderboard, assisted: AssistedRun.IsMarked(Settings));
        }
    }

    /// <summary>
    /// Keeps the stage's best level total (inside the level's save batch): the saved best, or this
    /// level's total when it is higher. A saved best below 0 is damage and counts as none.
    /// </summary>
    int RecordStageBest(int levelTotal)
    {
        string key = SaveKeys.StageBest(levelManager?.currentLevel ?? 0);
        int saved = SaveFile.Load(key, 0);
        if (saved < 0)
        {
            Log.Warning($"save: {key} was {saved}; counted as no best");
            saved = 0;
        }
        if (levelTotal <= saved && SaveFile.Exists(key)) return saved;
        SaveFile.Save(key, Math.Max(levelTotal, 0));
        return Math.Max(levelTotal, 0);
    }

    /// <summary>"Best 12,400".</summary>
    public static string BestText(int best) => "Best " + best.ToString("N0", CultureInfo.InvariantCulture);

    // The last entry of the level list is the final level; with twenty levels, indices 0 to 18
    // move the run on. Without a level manager the level counts as an early one, as index 0 would.
    bool OnFinalLevel => levelManager is { } levels && levels.currentLevel >= levels.LevelCount - 1;

    void ShowResultsPanel()
    {
        if (panelUI?.GetComponent<FadeGroup>() is { } hud)
        {
            hud.Alpha = 0f;
            hud.BlocksInput = false; // its faded-out controls (pause) must not answer presses under the results
        }
        gameOverPanel?.SetTrigger(AnimatorParameters.PanelOn);
        if (panelGameOver?.GetComponent<FadeGroup>() is { } results) results.BlocksInput = true;
    }

    /// <summary>
    /// Accuracy from the level's target total over the shots fired. With no shot counted the ratio
    /// has no value: the labels show 0 and "0%" and the bonus is 0, so nothing wraps negative.
    /// </summary>
    public void CalculateAccuracy()
    {
        accuracyBonus = 0f;
        int shots = gameManager?.shotsFired ?? 0;
        int targets = levelManager?.CurrentTemplate?.GetComponent<LevelObject>()?.targetsTotal ?? 0;
        float a = shots == 0 ? 0f : targets / (float)shots * 100f;
        float c = MathF.Round(a * 10f, MidpointRounding.ToEven);
        SetText(bonusAccuracyTXT, (int)c * 3);
        if (accuracyTXT is not null)
            accuracyTXT.Text = MathF.Round(a, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";
        accuracyBonus = c * 3f;
    }

    /// <summary>20 points per whole second left; the label shows minutes and seconds ("1:12").</summary>
    public void CalculateTimeLeft(float min, float sec)
    {
        float t = min * 60f + MathF.Truncate(sec);
        float b = (int)t * 20;
        timeBonus = b;
        SetText(bonusTimeTXT, (int)b);
        var left = TimeSpan.FromSeconds(MathF.Max(t, 0f));
        if (timeLeftTXT is not null)
            timeLeftTXT.Text = left.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString(CultureInfo.InvariantCulture);
    }

    static void SetText(TextElement? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
