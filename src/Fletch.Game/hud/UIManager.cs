using System.Collections;
using System.Globalization;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Hud;

/// <summary>
/// The level's heads-up display: stage label, running score, bonus texts, the pause menu, the
/// tutorial panels and the controls that leave the level. It also awards the per-hit points
/// that depend on how fast the shot was drawn.
///
/// Pausing has one gate, shared by the pause control and Esc: nothing pauses once the level is
/// over or while a tutorial panel shows (the panel holds the clock itself), and Continue never
/// brings the bow rig back after the level is over, since the results have put it away.
/// </summary>
public sealed class UIManager : Behaviour
{
    static readonly ClassWide<UIManager?> instance = ClassWide<UIManager?>.ForObject();

    public TextElement? scoring;
    public TextElement? bonusScoreSpeed;
    public TextElement? bonusScoreAccuracy;
    public FadeGroup? BonusText;
    public BowFire? bowFire;
    public SceneObject? player;
    public SceneObject? howToPlayPanel;
    public SceneObject? howToHitHelmets;

    public GameManager? gameManager;
    public LevelManager? levelManager;
    public TextElement? levelName;
    public Animator? fadeInLoadingPanelAnim;
    public FadeGroup? pauseMenu;
    public Animator? anim;
    public bool isPaused;

    /// <summary>The HUD's pause control; it takes no input while <see cref="CanPause"/> is false.</summary>
    public Selectable? pauseButton;

    /// <summary>The HUD of the current level scene (the last one created).</summary>
    public static UIManager? Instance => instance.Value;

    protected override void OnCreate() => instance.Set(RequireWorld(), this);

    /// <summary>A tutorial panel is on the screen (the level waits under it).</summary>
    public bool TutorialShowing => howToPlayPanel is { ActiveSelf: true } || howToHitHelmets is { ActiveSelf: true };

    /// <summary>The level is over, won or lost.</summary>
    public bool LevelOver => gameManager is { isGameOver: true };

    /// <summary>Whether the pause control and Esc may pause now.</summary>
    public bool CanPause => !isPaused && !LevelOver && !TutorialShowing;

    protected override void OnFrame()
    {
        if (pauseButton is not null) pauseButton.Interactable = CanPause;
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (isPaused) ContinueBtn();
        else PauseMenu();
    }

    protected override void OnEnable()
    {
        levelManager = FindObject(SceneNames.LevelManager)?.GetComponent<LevelManager>();
        gameManager = FindObject(SceneNames.GameManager)?.GetComponent<GameManager>();
        levelName = Transform.Find("LevelText")?.SceneObject.GetComponent<TextElement>();
        ShowStage();
        if (gameManager is not null) gameManager.HitTargetEvent += UpdatePoints;
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.HitTargetEvent -= UpdatePoints;
    }

    protected override void OnStart()
    {
        fadeInLoadingPanelAnim = FindObject("LoadingPanel")?.GetComponent<Animator>();
        pauseMenu = FindObject("PanelPauseMenu")?.GetComponent<FadeGroup>();
        ShowStage();
        anim = GetComponent<Animator>();
        fadeInLoadingPanelAnim?.SetTrigger(AnimatorParameters.FadeIn);
    }

    void ShowStage()
    {
        if (levelName is not null && levelManager is not null)
            levelName.Text = "Stage " + (levelManager.currentLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Per hit: the hit's points plus the speed bonus for the shot's draw time (see <see cref="SpeedBonus"/>).</summary>
    public void UpdatePoints()
    {
        if (gameManager is null) return;
        float t = DrawTimeOfLastShot();
        gameManager.score += SpeedBonus.PointsFor(t);
        if (scoring is not null) scoring.Text = gameManager.score.ToString(CultureInfo.InvariantCulture);
        RunRoutine(ShowText(CheckPoints(t)));
    }

    // The draw time of the shot that was loosed, latched by the bow: its running timer restarts
    // with every press, so a press while an arrow is in flight would grade that hit as instant.
    float DrawTimeOfLastShot() => bowFire?.loosedDrawTime ?? 0f;

    /// <summary>The speed bonus for a draw time: 200, 100 or 50.</summary>
    public int CheckPoints(float fireTimer) => SpeedBonus.BonusFor(fireTimer);

    public void SetBonusAccuracy(int bonus) => RunRoutine(ShowAccuracy(bonus));

    public void SetBonusSpeed(int bonus) => RunRoutine(ShowText(bonus));

    public void ClearTxt()
    {
        if (bonusScoreSpeed is not null) bonusScoreSpeed.Text = "";
        if (bonusScoreAccuracy is not null) bonusScoreAccuracy.Text = "";
    }

    public IEnumerator ShowText(int bonus)
    {
        if (BonusText is not null) BonusText.Alpha = 1f;
        if (bonusScoreSpeed is not null) bonusScoreSpeed.Text = BuiltBonusText(speedTexts, "Speed Bonus ", bonus);
        anim?.SetTrigger(AnimatorParameters.Fade);
        yield return Wait.Seconds(1.5f);
        if (BonusText is not null) BonusText.Alpha = 0f;
    }

    // The bonuses come in a few amounts: each text is built once, not on every hit.
    readonly Dictionary<int, string> speedTexts = [], accuracyTexts = [];

    static string BuiltBonusText(Dictionary<int, string> built, string label, int bonus)
    {
        if (!built.TryGetValue(bonus, out var text)) built[bonus] = text = label + bonus.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    public IEnumerator ShowAccuracy(int bonus)
    {
        if (bonusScoreAccuracy is not null) bonusScoreAccuracy.Text = BuiltBonusText(accuracyTexts, "Accuracy Bonus ", bonus);
        anim?.SetTrigger(AnimatorParameters.Fade);
        yield return Wait.Seconds(1.5f);
    }

    public void PauseMenu()
    {
        if (!CanPause) return;
        player?.SetActive(false);
        if (pauseMenu is not null)
        {
            pauseMenu.Alpha = 1f;
            pauseMenu.BlocksInput = true;
        }
        Clock.TimeScale = 0f;
        isPaused = true;
    }

    public void ContinueBtn()
    {
        if (!LevelOver) player?.SetActive(true);
        if (pauseMenu is not null)
        {
            pauseMenu.Alpha = 0f;
            pauseMenu.BlocksInput = false;
        }
        Clock.TimeScale = 1f;
        isPaused = false;
    }

    public void RetryBtn()
    {
        Unpause();
        Scenes.LoadAsync(1);
    }

    public void LoadMenu()
    {
        Unpause();
        Scenes.Load(0);
    }

    public void LoadNextLevel()
    {
        if (Scenes.ActiveScene is { } scene) Scenes.Load(scene.Name);
    }

    public void CloseHowToPlay()
    {
        howToPlayPanel?.SetActive(false);
        ResumeAfterTutorial();
    }

    public void CloseHowToHitHemets()
    {
        howToHitHelmets?.SetActive(false);
        player?.SetActive(true);
        ResumeAfterTutorial();
    }

    // The level waits while a tutorial shows; the last one closed lets the clock run again.
    void ResumeAfterTutorial()
    {
        if (!TutorialShowing && !isPaused) Clock.TimeScale = 1f;
    }

    void Unpause()
    {
        if (!isPaused) return;
        isPaused = false;
        Clock.TimeScale = 1f;
    }
}
