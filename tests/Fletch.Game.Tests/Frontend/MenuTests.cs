/*
 * Drives the main menu through a GameRun, by pointer clicks or by calling its handlers, and checks
 * the panels shown, the values stored and the scene reached. Menu opens the scene with a given
 * saved state and steps once, so its start-up work is done before a test looks at it. A scene load
 * takes effect in a later step, and after it the menu and its controls are new objects that have
 * to be looked up again. Acceptance of the notice is held in a static flag shared by the whole
 * test process, so it is reset before each test.
 */
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Services;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Frontend;
using Fletch.Game.Hud;
using Fletch.Game.Level;
using Fletch.Game.Progress;
using Fletch.Game.Scenes;
using Xunit;

namespace Fletch.Game.Tests.Frontend;

public class MenuTests
{
    // Each test is a fresh launch: the notice has not been accepted in this "process".
    public MenuTests() => MenuAdsNotice.AcceptedThisRun = false;

    /// <summary>
    /// savedLevel counts from 0. Passing the same dataDirectory to a second run stands for starting
    /// the game again with what the first one stored.
    /// </summary>
    static GameRun Menu(int savedLevel = 0, int totalScore = 0, string? dataDirectory = null)
    {
        var run = new GameRun(GameScenes.Menu, savedLevel, totalScore, dataDirectory: dataDirectory);
        run.Runner.Step();
        return run;
    }

    /// <summary>
    /// Searches at each call, so it also gives the right menu after the scene has been loaded
    /// again.
    /// </summary>
    static MainMenu MenuOf(GameRun run) => run.World.FindObjectOfType<MainMenu>()!;

    /// <summary>
    /// Goes through the panel because some names occur more than once: ContinueRestart and
    /// SettingsMenu each have a BackButton.
    /// </summary>
    static SceneObject Child(GameRun run, string panel, string name) => run.World.Find(panel)!.Transform.Find(name)!.SceneObject;

    // A press and release over the middle of a control, through the UI event system.
    static void Click(GameRun run, SceneObject control)
    {
        var rect = control.GetComponent<UIRect>()!;
        // Position plus half the size is the middle of the control in screen coordinates.
        run.Runner.Input.MoveTo(rect.ScreenPosition + rect.ScreenSize / 2f);
        // Move, press and release each get a frame of their own, so the event system sees them one
        // after the other.
        run.Runner.Step();
        run.Runner.Input.Press();
        run.Runner.Step();
        run.Runner.Input.Lift();
        run.Runner.Step();
    }

    /// <summary>
    /// Shown and Hidden are not opposites: a group part-way through a fade is neither, so each
    /// check names the state it wants.
    /// </summary>
    static bool Shown(FadeGroup g) => g.Alpha == 1f && g.BlocksInput;

    static bool Hidden(FadeGroup g) => g.Alpha == 0f && !g.BlocksInput;

    [Fact]
    public void First_launch_stores_the_default_sensitivity_and_shows_the_main_buttons_and_the_notice()
    {
        using var run = Menu();
        var menu = MenuOf(run);
        Assert.Equal(1.2f, menu.touchSensativity!.Value);
        // The default must be written to the store, not merely shown, hence the check for the key.
        Assert.True(run.World.Settings.HasKey("SensativityTouch"));
        Assert.Equal(1.2f, run.World.Settings.GetFloat("SensativityTouch"));
        Assert.False(menu.cameraEffectsToggle!.IsOn);
        Assert.Equal("1.20", run.Label("SensitivityValue"));
        Assert.True(Shown(menu.menuBtn!) && Shown(menu.mainButtons!) && Shown(menu.targetAdsPanel!));
        Assert.True(Hidden(menu.continueRestart!) && Hidden(menu.settingsMenu!) && Hidden(menu.leaderBoardGroups!));
        Assert.Null(run.World.Find("ControlsImage"));
        // A launch with nothing saved creates these three entries, so later code can load them
        // without a test for a first run.
        foreach (var key in new[] { "CurrentLevel", "TotalScore", "HighScore" }) Assert.True(run.World.SaveFile.Exists(key));
        var services = MobileServices.For(run.World);
        Assert.True(services.IsInitialized && services.GameServices.IsInitialized && services.GameServices.IsSignedIn);
    }

    [Fact]
    public void Every_text_button_of_the_menu_has_its_caption_follow_the_colour_states()
    {
        using var run = Menu();
        var buttons = run.World.FindObjectsOfType<Button>(includeInactive: true);
        // Keeps the next check from passing on an empty or nearly empty list. Buttons on inactive
        // objects are counted too.
        Assert.True(buttons.Length >= 10);
        Assert.All(buttons, b => Assert.NotNull(b.GetComponent<MenuButton>()));
    }

    [Fact]
    public void A_stored_sensitivity_is_shown_and_the_slider_stores_what_it_is_set_to_within_its_range()
    {
        using var first = Menu();
        var slider = MenuOf(first).touchSensativity!;
        // Setting the value runs the change handler at once, so the store and the label are right
        // without a step.
        slider.Value = 2.5f;
        Assert.Equal(2.5f, first.World.Settings.GetFloat("SensativityTouch"));
        Assert.Equal(2.5f, MenuOf(first).SensativityTouch);
        Assert.Equal("2.50", first.Label("SensitivityValue"));
        slider.Value = 9f; // beyond the range: the slider clamps, the store follows the slider
        Assert.Equal(3f, first.World.Settings.GetFloat("SensativityTouch"));
        first.World.Scenes.Load(GameScenes.Menu);
        first.Runner.Step(2);
        // Looked up again because the old slider went with the old scene; the new one must start
        // from the stored 3.
        Assert.Equal(3f, MenuOf(first).touchSensativity!.Value);
    }

    [Theory]
    [InlineData(0, false)]  // a fresh run, or the saved level wrapped after the final level
    [InlineData(3, true)]
    [InlineData(19, true)]
    public void Play_opens_the_choice_and_offers_Continue_only_while_a_run_is_under_way(int saved, bool offered)
    {
        using var run = Menu(saved);
        var menu = MenuOf(run);
        menu.PlayTournmen();
        Assert.True(Hidden(menu.menuBtn!));
        Assert.True(Shown(menu.continueRestart!));
        Assert.Equal(offered, menu.continueBtn!.ActiveSelf);
        // Gives the layout time to close up after the button was shown or hidden.
        run.Runner.Step(2);
        // Without Continue the controls below it close up: the panel still ends 24 units under Back.
        var panel = run.World.Find("ContinueRestart")!.GetComponent<UIRect>()!;
        var back = Child(run, "ContinueRestart", "BackButton").GetComponent<UIRect>()!;
        // Y grows upwards here, so this is the gap between the panel's lower edge and the
        // button's.
        Assert.Equal(24f, back.ScreenPosition.Y - panel.ScreenPosition.Y, 2);
        // The difference of 76 units is the room that Continue and its spacing take up.
        Assert.Equal(offered ? 348f : 272f, panel.ScreenSize.Y, 2);
        menu.BackBtn();
        Assert.True(Shown(menu.menuBtn!));
        Assert.True(Hidden(menu.continueRestart!));
    }

    [Fact]
    public void Continue_plays_the_saved_level_and_keeps_the_run_total()
    {
        using var run = Menu(savedLevel: 3, totalScore: 5000);
        MenuOf(run).PlayTournmen();
        MenuOf(run).Continue();
        run.Runner.Step(2);
        Assert.Equal("level", run.World.Scenes.ActiveScene!.Name);
        Assert.Equal(3, run.World.Find("LevelManager")!.GetComponent<LevelManager>()!.currentLevel);
        // The label counts from 1, so the saved index 3 reads as Stage 4.
        Assert.Equal("Stage 4", run.Label("LevelText"));
        Assert.Equal(5000, PlayerStats.Instance!.TotalScore);
    }

    [Fact]
    public void Restart_plays_the_first_level_from_a_run_total_of_zero()
    {
        using var run = Menu(savedLevel: 3, totalScore: 5000);
        // Any value other than 0 would do; it makes the reset visible.
        run.World.Settings.SetInt("TotalScoreTournment1", 77);
        MenuOf(run).PlayTournmen();
        MenuOf(run).Restart();
        Assert.Equal(0, run.World.Settings.GetInt("TotalScoreTournment1"));
        // The key is set to 0 and not deleted, and that happens in Restart itself, before any
        // step.
        Assert.True(run.World.Settings.HasKey("TotalScoreTournment1"));
        run.Runner.Step(2);
        Assert.Equal("level", run.World.Scenes.ActiveScene!.Name);
        Assert.Equal(0, run.World.SaveFile.Load("CurrentLevel"));
        Assert.Equal(0, run.World.SaveFile.Load("TotalScore"));
        Assert.Equal("Stage 1", run.Label("LevelText"));
    }

    [Fact]
    public void Clicking_Play_then_Restart_with_the_pointer_starts_the_level_scene_at_level_zero()
    {
        using var run = Menu(savedLevel: 3);
        Click(run, Child(run, "MenuBtn", "PlayButton"));
        Assert.True(Shown(MenuOf(run).continueRestart!));
        Assert.True(run.World.Find("ContinueButton") is not null);
        Click(run, Child(run, "ContinueRestart", "RestartButton"));
        // The click's last step handles the release and asks for the level; the scene is there one
        // step later.
        run.Runner.Step();
        Assert.Equal("level", run.World.Scenes.ActiveScene!.Name);
        Assert.Equal(0, PlayerStats.Instance!.CurrentLevel);
        Assert.Equal("Stage 1", run.Label("LevelText"));
        // The menu and the level must share one PlayerStats, since the rest of the game reaches it
        // through Instance.
        Assert.Single(run.World.FindObjectsOfType<PlayerStats>());
    }

    [Fact]
    public void Winning_a_level_and_taking_the_results_menu_control_comes_back_with_Continue_offered()
    {
        using var run = Menu();
        MenuOf(run).PlayTournmen();
        MenuOf(run).Restart();
        run.Runner.Step(40); // the loading cover has faded
        var levels = run.World.Find("LevelManager")!.GetComponent<LevelManager>()!;
        // Read from the level and not written as a number, so the test still wins if the stage
        // gets more or fewer targets.
        int targets = levels.CurrentTemplate!.GetComponent<LevelObject>()!.targetsTotal;
        for (int i = 0; i < targets; i++) run.Hit();
        // Long enough for the win to be saved and the results panel to come up and take clicks.
        run.Runner.StepSeconds(3.5f);
        Assert.Equal(1, run.World.SaveFile.Load("CurrentLevel"));
        var results = run.World.Find("GameOverPanel")!;
        Click(run, results.Transform.Find("MenuButton")!.SceneObject);
        run.Runner.Step();
        Assert.Equal("menu", run.World.Scenes.ActiveScene!.Name);
        Click(run, Child(run, "MenuBtn", "PlayButton"));
        Assert.True(MenuOf(run).continueBtn!.ActiveSelf);
    }

    [Fact]
    public void After_the_final_level_the_choice_hides_Continue()
    {
        // Starts in the level scene at index 19, the last of twenty.
        using var run = new GameRun(savedLevel: 19);
        run.Runner.Step();
        int targets = run.World.Find("LevelManager")!.GetComponent<LevelManager>()!.CurrentTemplate!.GetComponent<LevelObject>()!.targetsTotal;
        for (int i = 0; i < targets; i++) run.Hit();
        run.Runner.StepSeconds(2.5f);
        // The index wraps from 19 to 0, which the menu reads as no run under way.
        Assert.Equal(0, run.World.SaveFile.Load("CurrentLevel"));
        UIManager.Instance!.LoadMenu();
        run.Runner.Step(2);
        var menu = MenuOf(run);
        menu.continueBtn!.SetActive(true); // as authored, it may start shown
        menu.PlayTournmen();
        Assert.False(menu.continueBtn.ActiveSelf);
    }

    [Fact]
    public void The_pause_menus_menu_control_returns_to_a_menu_with_time_running()
    {
        using var run = new GameRun();
        run.Runner.Step(2);
        UIManager.Instance!.PauseMenu();
        // Steps still advance frames while the time scale is 0, which is why the menu can load and
        // set it back to 1.
        Assert.Equal(0f, run.World.Clock.TimeScale);
        UIManager.Instance.LoadMenu();
        run.Runner.Step(2);
        Assert.Equal("menu", run.World.Scenes.ActiveScene!.Name);
        Assert.Equal(1f, run.World.Clock.TimeScale);

        // A path that leaves time frozen (the hub's pause toggle does not restore it) still lands running.
        run.World.Clock.TimeScale = 0f;
        run.World.Scenes.Load(GameScenes.Menu);
        run.Runner.Step();
        Assert.Equal(1f, run.World.Clock.TimeScale);
        Assert.Single(run.World.FindObjectsOfType<PlayerStats>());
    }

    [Fact]
    public void The_effects_toggle_is_stored_and_survives_a_restart_of_the_process()
    {
        string directory = Directory.CreateTempSubdirectory("fletch-menu-").FullName;
        try
        {
            // Each block disposes its run before the next opens the directory, as one process ends
            // before another starts.
            using (var first = Menu(dataDirectory: directory))
            {
                var menu = MenuOf(first);
                // The settings have to be open first, because a hidden group does not take the
                // click.
                menu.SettingsMenu();
                Click(first, Child(first, "SettingsMenu", "CameraEffects"));
                Assert.True(menu.cameraEffectsToggle!.IsOn);
                Assert.Equal(1, first.World.Settings.GetInt("effects"));
            }
            using (var second = Menu(dataDirectory: directory))
            {
                var toggle = MenuOf(second).cameraEffectsToggle!;
                Assert.True(toggle.IsOn);
                // A change made from code is stored as well, just like the click in the first run.
                toggle.IsOn = false;
                Assert.Equal(0, second.World.Settings.GetInt("effects"));
            }
            using var third = Menu(dataDirectory: directory);
            Assert.False(MenuOf(third).cameraEffectsToggle!.IsOn);
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }

    [Theory]
    [InlineData(0, 0, 0, "Stage 1 of 20   ·   Run total 0   ·   High score 0")]
    [InlineData(3, 21040, 139480, "Stage 4 of 20   ·   Run total 21,040   ·   High score 139,480")]
    [InlineData(19, 132460, 0, "Stage 20 of 20   ·   Run total 132,460   ·   High score 0")]
    [InlineData(57, 5, 9, "Stage 20 of 20   ·   Run total 5   ·   High score 9")] // a damaged index reads as the last stage
    public void The_menu_shows_the_run_under_the_title(int saved, int total, int high, string expected)
    {
        // The stage is the index plus one, held at 20, so 57 reads as Stage 20. Totals get a comma
        // between thousands.
        Assert.Equal(expected, MenuRunState.Describe(saved, total, high));
        // The damaged index is tried on the text alone; no menu is started from it.
        if (saved > 19) return;
        using var run = new GameRun(GameScenes.Menu, saved, total, high);
        run.Runner.Step();
        Assert.Equal(expected, run.Label("RunState"));
    }

    [Fact]
    public void The_shade_behind_the_buttons_is_one_smooth_band_that_goes_with_them()
    {
        using var run = Menu();
        var shade = run.World.Find("Shade")!;
        // As a child of MainButtons the shade takes on that group's alpha, which the end of this
        // test depends on.
        Assert.Same(run.World.Find("MainButtons")!.Transform, shade.Transform.Parent);
        var picture = shade.GetComponent<Image>()!.Texture!;
        float largestStep = 0f;
        // Compares neighbouring pixels along one row. A step of 0.01 or more in opacity would
        // count as an edge in the band.
        for (int x = 1; x < picture.Width; x++)
            largestStep = MathF.Max(largestStep, MathF.Abs(picture.GetPixel(x, picture.Height - 1).A - picture.GetPixel(x - 1, picture.Height - 1).A));
        Assert.True(largestStep < 0.01f, $"a step of {largestStep} in the band's opacity");
        // The band runs from its full opacity at the left to nothing at the right.
        Assert.Equal(MenuShade.Alpha, picture.GetPixel(0, picture.Height - 1).A, 3);
        Assert.Equal(0f, picture.GetPixel(picture.Width - 1, picture.Height - 1).A, 2);

        MenuOf(run).SettingsMenu();
        // Read without a step, so opening the settings must set the alpha at once and not fade it.
        Assert.Equal(0f, run.Group("MainButtons").Alpha); // the band is drawn at its group's alpha
        MenuOf(run).SettingsBackBtn();
        Assert.Equal(1f, run.Group("MainButtons").Alpha);
    }

    [Fact]
    public void The_controls_choice_stores_the_scheme_and_marks_the_chosen_one()
    {
        using var run = Menu();
        MenuOf(run).SettingsMenu();
        var choice = run.World.FindObjectOfType<ControlsChoice>()!;
        var marker = Child(run, "SettingsMenu", "ControlsMarker").GetComponent<UIRect>()!;
        // Centres are compared, so the marker need not be as wide as the button it marks.
        float MarkerX() => marker.ScreenPosition.X + marker.ScreenSize.X / 2f;
        float CentreX(string name)
        {
            var rect = Child(run, "SettingsMenu", name).GetComponent<UIRect>()!;
            return rect.ScreenPosition.X + rect.ScreenSize.X / 2f;
        }
        Assert.Equal(Fletch.Game.Bow.ControlScheme.Touch, choice.Chosen);
        // Touch is in force without being stored; the key appears only once the player chooses.
        Assert.False(run.World.Settings.HasKey("ControlScheme"));
        Assert.Equal(CentreX("TouchControls"), MarkerX(), 1);

        Click(run, Child(run, "SettingsMenu", "MouseControls"));
        Assert.Equal(1, run.World.Settings.GetInt("ControlScheme"));
        // The scheme is stored during the click, and this further frame lets the marker reach its
        // new place.
        run.Runner.Step();
        Assert.Equal(CentreX("MouseControls"), MarkerX(), 1);
        Assert.Equal(ControlsChoice.MouseHint, run.Label("ControlsHint"));

        Click(run, Child(run, "SettingsMenu", "TouchControls"));
        Assert.Equal(0, run.World.Settings.GetInt("ControlScheme"));
        Assert.Equal(ControlsChoice.TouchHint, run.Label("ControlsHint"));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(7, true, true)]   // a value that is neither leaves the toggle as it is
    [InlineData(7, false, false)]
    public void Restoring_the_toggle_reads_the_stored_effects_value(int stored, bool before, bool after)
    {
        using var run = Menu();
        var menu = MenuOf(run);
        // Set without notice so that the change handler does not write to the store while the
        // starting state is prepared.
        menu.cameraEffectsToggle!.SetIsOnWithoutNotify(before);
        run.World.Settings.SetInt("effects", stored);
        // Reads the stored number back into the toggle: 1 turns it on, 0 turns it off, and 7
        // leaves it as it was.
        menu.ChangeInputValues();
        Assert.Equal(after, menu.cameraEffectsToggle.IsOn);
    }

    [Fact]
    public void Settings_open_over_the_hidden_main_buttons_and_their_back_control_restores_them()
    {
        using var run = Menu();
        var menu = MenuOf(run);
        Click(run, Child(run, "MenuBtn", "SettingsButton"));
        Assert.True(Shown(menu.settingsMenu!));
        Assert.True(Hidden(menu.mainButtons!));
        Click(run, Child(run, "SettingsMenu", "BackButton"));
        Assert.True(Hidden(menu.settingsMenu!));
        Assert.True(Shown(menu.mainButtons!));
    }

    [Fact]
    public void The_leaderboard_control_opens_the_screen_with_the_best_run_totals_and_its_back_control_closes_it()
    {
        using var run = Menu();
        var games = MobileServices.For(run.World).GameServices;
        // Reported with the lower score first, so the order checked below has to come from
        // sorting.
        games.ReportScore(4200, OnlineIds.Leaderboard);
        games.ReportScore(9100, OnlineIds.Leaderboard);
        Click(run, Child(run, "MenuBtn", "LeaderboardButton"));
        var screen = run.World.FindObjectOfType<LeaderboardScreen>()!;
        Assert.True(screen.IsOpen);
        Assert.Equal([9100L, 4200L], screen.Entries.Select(e => e.Score));
        // The screen counts as open at once but fades in, so its alpha is read a few frames later.
        run.Runner.Step(10);
        Assert.Equal(1f, screen.Group!.Alpha);
        Click(run, screen.BackButton!.SceneObject);
        Assert.False(screen.IsOpen);
        Assert.True(Hidden(MenuOf(run).leaderBoardGroups!));
        Assert.True(Shown(MenuOf(run).menuBtn!));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_first_launch_notice_lies_over_none_of_the_main_buttons(int width, int height)
    {
        using var run = Menu();
        run.Runner.Input.SetScreen(width, height);
        // The layout has to run again for the new screen size before the rectangles mean anything.
        run.Runner.Step(2);
        var notice = run.World.Find("TargetAdsPanel")!.GetComponent<UIRect>()!;
        var buttons = run.World.Find("MainButtons")!.GetComponentsInChildren<Button>();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var rect = button.SceneObject.GetComponent<UIRect>()!;
            // Two rectangles are apart if, on at least one axis, one ends where the other begins
            // or before. Edges that touch therefore count as apart.
            bool apart = rect.ScreenPosition.X + rect.ScreenSize.X <= notice.ScreenPosition.X
                || notice.ScreenPosition.X + notice.ScreenSize.X <= rect.ScreenPosition.X
                || rect.ScreenPosition.Y + rect.ScreenSize.Y <= notice.ScreenPosition.Y
                || notice.ScreenPosition.Y + notice.ScreenSize.Y <= rect.ScreenPosition.Y;
            Assert.True(apart, $"{button.SceneObject.Name} lies under the notice at {width}×{height}");
        }
    }

    [Fact]
    public void Accepting_the_notice_hides_it_for_the_rest_of_the_process_but_not_the_next_launch()
    {
        using var run = Menu();
        var menu = MenuOf(run);
        Click(run, Child(run, "TargetAdsPanel", "AcceptButton"));
        Assert.True(Hidden(menu.targetAdsPanel!));
        Assert.False(menu.targetAdsPanel!.Interactable);
        run.World.Scenes.Load(GameScenes.Menu);
        run.Runner.Step();
        // This is a new panel in a new scene; only the static flag can have told it to stay
        // hidden.
        Assert.True(Hidden(MenuOf(run).targetAdsPanel!));

        MenuAdsNotice.AcceptedThisRun = false; // a new launch: nothing was stored
        run.World.Scenes.Load(GameScenes.Menu);
        run.Runner.Step();
        Assert.True(Shown(MenuOf(run).targetAdsPanel!));
    }

    [Fact]
    public void The_background_animation_is_retriggered_every_five_seconds()
    {
        using var run = Menu();
        var animator = MenuOf(run).gradientAnimator!;
        // Just short of the first trigger at 5 s, so the animator should still be idle; the next
        // 0.4 s go past it.
        run.Runner.StepSeconds(4.8f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        run.Runner.StepSeconds(0.4f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Drift"));
        float early = animator.GetCurrentStateInfo(0).NormalizedTime;
        run.Runner.StepSeconds(5f);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Drift"));
        // The second look comes about 10.2 s in, shortly after the trigger at 10 s. A low time at
        // both looks shows that the state began again and did not simply run on.
        Assert.True(info.NormalizedTime < 0.2f && early < 0.2f, $"restarted: {early} then {info.NormalizedTime}");
    }

    [Fact]
    public void Exit_asks_the_application_to_quit()
    {
        using var run = Menu();
        Assert.False(run.World.QuitRequested);
        Click(run, Child(run, "MenuBtn", "ExitButton"));
        // Exit only sets a request on the world, which goes on existing, so the flag can be read
        // after the click.
        Assert.True(run.World.QuitRequested);
    }
}
