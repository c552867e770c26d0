using System.Collections;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Services;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Progress;

namespace Fletch.Game.Frontend;

/// <summary>
/// Runs the menu scene: Continue or Restart into the level scene, the settings (touch
/// sensitivity and the camera-effects toggle, kept in the settings store), the leaderboard
/// screen of the game services, the advertisement-targeting notice and quitting. Panels are fade
/// groups shown and hidden by alpha and input blocking, never deactivated. Every operation but
/// creation and start is bound to a control of the scene.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const float DefaultSensitivity = 1.2f;

    public FadeGroup? menuBtn;
    public FadeGroup? continueRestart;
    public SceneObject? continueBtn;
    public FadeGroup? mainButtons;
    public FadeGroup? settingsMenu;
    public FadeGroup? leaderBoardGroups;
    public FadeGroup? targetAdsPanel;
    public Slider? touchSensativity;
    public Toggle? cameraEffectsToggle;
    public Animator? gradientAnimator;

    float sensativityTouch;

    /// <summary>The last value taken from the slider.</summary>
    public float SensativityTouch => sensativityTouch;

    protected override void OnCreate()
    {
        // Every way back here (the pause menu, a paused reload) must find time running.
        Clock.TimeScale = 1f;

        if (Settings.HasKey(SettingsKeys.SensitivityTouch))
        {
            float stored = TouchSensitivity.Read(Settings, Log);
            if (touchSensativity is not null) touchSensativity.Value = stored;
        }
        else
        {
            if (touchSensativity is not null) touchSensativity.Value = DefaultSensitivity;
            Settings.SetFloat(SettingsKeys.SensitivityTouch, DefaultSensitivity);
        }

        var services = MobileServices.For(RequireWorld());
        if (!services.IsInitialized) services.Initialize();
        services.GameServices.Initialize();
    }

    protected override void OnStart()
    {
        StartRoutine(Background());
        ChangeInputValues();
    }

    IEnumerator Background()
    {
        while (true)
        {
            yield return Wait.Seconds(5f);
            gradientAnimator?.SetTrigger(AnimatorParameters.PlayAnim);
            yield return null;
        }
    }

    public void PlayTournmen()
    {
        if (menuBtn is not null) menuBtn.BlocksInput = false;
        if (continueRestart is not null) continueRestart.BlocksInput = true;
        int saved = PlayerStats.Instance?.CurrentLevel ?? 0;
        if (saved != 0) continueBtn?.SetActive(true);
        else if (continueBtn is { ActiveSelf: true }) continueBtn.SetActive(false);
        if (menuBtn is not null) menuBtn.Alpha = 0f;
        if (continueRestart is not null) continueRestart.Alpha = 1f;
    }

    /// <summary>Plays the saved level.</summary>
    public void Continue() => Scenes.Load(1);

    /// <summary>Starts a run from the first level; the level scene clears the run total when it starts at level 0.</summary>
    public void Restart()
    {
        PlayerStats.Instance!.CurrentLevel = 0;
        TournamentKeysManager.Instance!.TotalScoreTournment1 = 0;
        Scenes.Load(1);
    }

    public void BackBtn()
    {
        Show(menuBtn);
        Hide(continueRestart);
    }

    public void SettingsMenu()
    {
        Show(settingsMenu);
        Hide(mainButtons);
    }

    public void SettingsBackBtn()
    {
        Hide(settingsMenu);
        Show(mainButtons);
    }

    public void BackBtnLeaderBoards()
    {
        Show(menuBtn);
        Hide(leaderBoardGroups);
    }

    /// <summary>Opens the leaderboard screen; while the game services are not initialised a press only starts them.</summary>
    public void ShowLeaderBoard()
    {
        var games = MobileServices.For(RequireWorld()).GameServices;
        if (games.IsInitialized) games.ShowLeaderboard();
        else games.Initialize();
    }

    public void AdjustValue()
    {
        if (touchSensativity is null) return;
        sensativityTouch = touchSensativity.Value;
        Settings.SetFloat(SettingsKeys.SensitivityTouch, sensativityTouch);
        touchSensativity.Value = Settings.GetFloat(SettingsKeys.SensitivityTouch);
    }

    public void CheckToggleInput()
    {
        if (cameraEffectsToggle is null) return;
        if (cameraEffectsToggle.IsOn)
        {
            Settings.SetInt(SettingsKeys.Effects, 1);
            cameraEffectsToggle.IsOn = true;
        }
        else
        {
            Settings.SetInt(SettingsKeys.Effects, 0);
            cameraEffectsToggle.IsOn = false;
        }
    }

    public void ChangeInputValues()
    {
        if (cameraEffectsToggle is null) return;
        switch (Settings.GetInt(SettingsKeys.Effects))
        {
            case 0: cameraEffectsToggle.IsOn = false; break;
            case 1: cameraEffectsToggle.IsOn = true; break;
        }
    }

    public void AcceptAds()
    {
        if (targetAdsPanel is null) return;
        targetAdsPanel.Alpha = 0f;
        targetAdsPanel.BlocksInput = false;
        targetAdsPanel.Interactable = false;
    }

    public void ExitGame() => RequireWorld().Quit();

    static void Show(FadeGroup? group)
    {
        if (group is null) return;
        group.Alpha = 1f;
        group.BlocksInput = true;
    }

    static void Hide(FadeGroup? group)
    {
        if (group is null) return;
        group.Alpha = 0f;
        group.BlocksInput = false;
    }
}
