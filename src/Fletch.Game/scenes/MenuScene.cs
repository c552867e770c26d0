using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Services;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Frontend;
using Fletch.Game.Hud;
using Fletch.Game.Progress;

namespace Fletch.Game.Scenes;

/// <summary>
/// Builds the menu scene (build index 0), where the game starts: the progress store and the
/// tournament keys first, then the 3D backdrop, the title and its panels ("MenuBtn" inside
/// "MainButtons", "ContinueRestart", "SettingsMenu", the "TargetAdsPanel" notice), the
/// leaderboard screen, sign-in and the frame-rate overlays. Panels are hidden by alpha and
/// kept active, so look-ups by name find them.
/// </summary>
public static class MenuScene
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// The menu's buttons: a light caption on a warm-grey face that turns gold under the pointer and
    /// darker gold while pressed; the caption follows the same colours through its <see cref="MenuButton"/>.
    /// </summary>
    public static readonly ColorBlock ButtonColors = new(
        new Color(0.92f, 0.92f, 0.92f),
        new Color(1f, 0.82f, 0.42f),
        new Color(0.78f, 0.6f, 0.3f),
        new Color(0.55f, 0.55f, 0.55f, 0.5f));

    static readonly Color ButtonFace = new(0.3f, 0.3f, 0.33f, 0.94f);

    public static void Build(World world)
    {
        world.CreateObject("PlayerStats").AddComponent<PlayerStats>();
        world.CreateObject("TournamentKeysManager").AddComponent<TournamentKeysManager>();
        world.CreateObject("LevelWarmUp").AddComponent<LevelWarmUp>();
        UiSounds.Add(world);

        var background = MenuBackdrop.Build(world);

        var root = world.CreateObject("MenuCanvas");
        UIFactory.AddCanvas(root);
        var menu = world.CreateObject("Menu").AddComponent<MainMenu>(m => m.gradientAnimator = background);

        // ---- title, the first-level buttons and the Continue/Restart choice, over a soft dark
        // band that goes with them (a centred panel opening over the menu hides both)
        var mainButtons = root.AddChild("MainButtons");
        // The title and the button column already fill the screen's height: they never grow past 100 %.
        mainButtons.AddComponent<UIRect>(r => r.MaxScaleFactor = 1f).Stretch();
        menu.mainButtons = mainButtons.AddComponent<FadeGroup>();
        Band(mainButtons);

        var title = UIFactory.Label(mainButtons, "Title", "Fletch", 64f, TopLeft, new(480f, 80f), new(80f, -36f), TextAnchor.MiddleLeft);
        title.ShadowOffset = new Vector2(3f, -3f);
        UIFactory.Box(mainButtons, "TitleAccent", TopLeft, new(96f, 4f), new(82f, -122f))
            .AddComponent<Image>(i => { i.Color = UIFactory.Accent; i.CornerRadius = 2f; i.RaycastTarget = false; });
        UIFactory.Label(mainButtons, "Tagline", "Twenty stages. One bow. Every arrow counts.", 22f, TopLeft, new(480f, 32f),
            new(80f, -134f), TextAnchor.MiddleLeft).Color = Palette.SoftText;
        // The run at a glance, between the tagline and the buttons.
        var runState = UIFactory.Label(mainButtons, "RunState", "", 16f, TopLeft, new(520f, 22f), new(82f, -164f), TextAnchor.MiddleLeft);
        runState.Color = UIFactory.Accent;
        mainButtons.AddComponent<MenuRunState>(r => r.label = runState);

        // Six buttons a slot of 64 apart; the panel's top sits just under the tagline and its
        // last button clears the first-start notice along the bottom.
        const float mainSlot = 64f, menuTop = 530f;
        float menuHeight = 48f + 5 * mainSlot + 60f;
        var menuBtn = UIFactory.Panel(mainButtons, "MenuBtn", Left, new(360f, menuHeight), new(80f, menuTop - 360f - menuHeight / 2f));
        menu.menuBtn = menuBtn.GetComponent<FadeGroup>();
        var practice = menu.SceneObject.AddComponent<PracticeChooser>(p => p.menuBtn = menu.menuBtn);
        MenuButtonFor(menuBtn, "PlayButton", "Play", 0, menu, nameof(MainMenu.PlayTournmen), step: mainSlot);
        MenuButtonFor(menuBtn, "PracticeButton", "Practice", 1, practice, nameof(PracticeChooser.Open), step: mainSlot);
        var stagesButton = StyledButton(menuBtn, "StagesButton", "Stages", Top, new(312f, 60f), new(0f, -24f - 2 * mainSlot));
        MenuButtonFor(menuBtn, "SettingsButton", "Settings", 3, menu, nameof(MainMenu.SettingsMenu), step: mainSlot);
        MenuButtonFor(menuBtn, "LeaderboardButton", "Leaderboard", 4, menu, nameof(MainMenu.ShowLeaderBoard), step: mainSlot);
        MenuButtonFor(menuBtn, "ExitButton", "Exit", 5, menu, nameof(MainMenu.ExitGame), step: mainSlot);

        // The Practice chooser: one button per practice scene, then Back.
        var entries = PracticeScenes.Entries;
        float practiceHeight = 84f + (entries.Length + 1) * mainSlot;
        var practicePanel = Hidden(UIFactory.Panel(mainButtons, "PracticeMenu", Left, new(360f, practiceHeight),
            new(80f, menuTop - 360f - practiceHeight / 2f)));
        practice.practicePanel = practicePanel.GetComponent<FadeGroup>();
        UIFactory.Label(practicePanel, "Heading", "Practice", 30f, Top, new(312f, 40f), new(0f, -18f), TextAnchor.MiddleLeft);
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = StyledButton(practicePanel, "PracticeEntry", entries[i].Caption, Top, new(312f, 60f), new(0f, -70f - i * mainSlot));
            int index = entries[i].BuildIndex;
            entry.OnClick.Bind(entry.SceneObject.AddComponent<SceneLink>(l => l.buildIndex = index), nameof(SceneLink.Load));
        }
        StyledButton(practicePanel, "BackButton", "Back", Top, new(312f, 60f), new(0f, -70f - entries.Length * mainSlot))
            .OnClick.Bind(practice, nameof(PracticeChooser.Back));

        var choice = Hidden(UIFactory.Panel(mainButtons, "ContinueRestart", Left, new(360f, 348f), new(80f, -40f)));
        menu.continueRestart = choice.GetComponent<FadeGroup>();
        UIFactory.Label(choice, "Heading", "Play", 30f, Top, new(312f, 40f), new(0f, -18f), TextAnchor.MiddleLeft);
        var runCaption = UIFactory.Label(choice, "RunCaption", "", 18f, Top, new(312f, 26f), new(0f, -58f), TextAnchor.MiddleLeft);
        runCaption.Color = Palette.SoftText;
        choice.AddComponent<MenuRunCaption>(c => c.label = runCaption);
        var continueButton = MenuButtonFor(choice, "ContinueButton", "Continue", 1, menu, nameof(MainMenu.Continue), -12f);
        menu.continueBtn = continueButton.SceneObject;
        var restart = MenuButtonFor(choice, "RestartButton", "Restart", 2, menu, nameof(MainMenu.Restart), -12f);
        var back = MenuButtonFor(choice, "BackButton", "Back", 3, menu, nameof(MainMenu.BackBtn), -12f);
        choice.AddComponent<MenuChoiceLayout>(l =>
        {
            l.continueButton = continueButton.SceneObject;
            l.panel = choice.GetComponent<UIRect>();
            l.below = [restart.GetComponent<UIRect>()!, back.GetComponent<UIRect>()!];
        });

        // ---- the stage list: two columns of ten rows, over the menu in place of the main buttons
        var stageList = Hidden(UIFactory.Panel(root, "StageList", Centre, new(1040f, 640f)));
        var list = stageList.AddComponent<StageList>(l =>
        {
            l.mainButtons = menu.mainButtons;
            l.panel = stageList.GetComponent<FadeGroup>();
            l.stages = LevelTemplates.Describe();
        });
        UIFactory.Label(stageList, "Title", "Stages", 44f, Top, new(500f, 60f), new(0f, -22f));
        for (int i = 0; i < LevelTemplates.Count; i++)
        {
            float x = i < 10 ? -252f : 252f, y = -96f - (i % 10) * 47f;
            var row = stageList.AddChild("StageRow");
            row.AddComponent<UIRect>().Pin(Top, new(480f, 44f), new(x, y));
            list.titles.Add(UIFactory.Label(row, "StageTitle", "", 18f, TopLeft, new(330f, 24f), new(0f, 0f), TextAnchor.MiddleLeft));
            var best = UIFactory.Label(row, "StageBest", "", 18f, TopRight, new(150f, 24f), new(0f, 0f), TextAnchor.MiddleRight);
            best.Color = UIFactory.Accent;
            list.bests.Add(best);
            var kinds = UIFactory.Label(row, "StageKinds", "", 13f, TopLeft, new(480f, 18f), new(0f, -24f), TextAnchor.MiddleLeft);
            kinds.Color = Palette.SoftText;
            list.kinds.Add(kinds);
        }
        StyledButton(stageList, "BackButton", "Back", Bottom, new(200f, 56f), new(0f, 24f)).OnClick.Bind(list, nameof(StageList.Back));
        stagesButton.OnClick.Bind(list, nameof(StageList.Open));

        // ---- settings
        var settings = Hidden(UIFactory.Panel(root, "SettingsMenu", Centre, new(600f, 480f)));
        menu.settingsMenu = settings.GetComponent<FadeGroup>();
        UIFactory.Label(settings, "Title", "Settings", 44f, Top, new(500f, 60f), new(0f, -22f));
        UIFactory.Label(settings, "SensitivityCaption", "Touch sensitivity", 24f, Top, new(340f, 36f), new(-80f, -104f), TextAnchor.MiddleLeft);
        var readout = UIFactory.Label(settings, "SensitivityValue", "", 24f, Top, new(160f, 36f), new(170f, -104f), TextAnchor.MiddleRight);
        readout.Color = UIFactory.Accent;
        // 0.2 (slow) to 3 (fast); 1.2 is the first-launch value.
        var slider = UIFactory.Slider(settings, "TouchSensitivity", 0.2f, 3f, MainMenu.DefaultSensitivity, Top, new(500f, 28f), new(0f, -150f));
        menu.touchSensativity = slider;
        UIFactory.Label(settings, "SensitivityHint", "How far the view turns for a drag or a move of the mouse.", 16f, Top, new(500f, 24f), new(0f, -186f),
            TextAnchor.MiddleLeft).Color = Palette.SoftText;
        var toggle = UIFactory.Toggle(settings, "CameraEffects", "Camera effects", false, Top, new(500f, 40f), new(0f, -236f));
        menu.cameraEffectsToggle = toggle;
        var valueLabel = settings.AddComponent<MenuValueLabel>(v => { v.slider = slider; v.label = readout; });
        slider.OnValueChanged.Bind(menu, nameof(MainMenu.AdjustValue)).Bind(valueLabel, nameof(MenuValueLabel.Show));
        toggle.OnValueChanged.Bind(menu, nameof(MainMenu.CheckToggleInput));
        ControlsRow(settings);
        // Back and the Options page side by side at the foot.
        StyledButton(settings, "BackButton", "Back", Bottom, new(200f, 56f), new(-110f, 28f)).OnClick.Bind(menu, nameof(MainMenu.SettingsBackBtn));
        var options = OptionsPanel.Build(root, menu.settingsMenu!, menu, StyleButton);
        StyledButton(settings, "OptionsButton", "Options", Bottom, new(200f, 56f), new(110f, 28f)).OnClick.Bind(options, nameof(OptionsMenu.Open));

        // ---- the controls picture, hidden when the scene starts
        var controls = UIFactory.Panel(root, "ControlsImage", new(1f, 0.5f), new(360f, 200f), new(-80f, 0f));
        UIFactory.Label(controls, "Title", "Controls", 28f, Top, new(320f, 40f), new(0f, -16f));
        UIFactory.Label(controls, "Body", "Drag to aim.\nPress and hold to draw.\nRelease to loose.", 20f, Centre, new(320f, 110f),
            new(0f, -20f)).Color = Palette.SoftText;
        menu.SceneObject.AddComponent<HideImage>(h => h.controlsImage = controls);

        // ---- hints in the corner
        var hints = UIFactory.Label(root, "Hints", MenuHints.CornerMouse, 14f, TopRight, new(560f, 24f), new(-24f, -18f), TextAnchor.MiddleRight);
        hints.Color = Palette.SoftText.WithAlpha(0.7f);
        root.AddComponent<InputHints>(h =>
        {
            h.label = hints;
            h.mouseText = MenuHints.CornerMouse;
            h.keyboardText = MenuHints.CornerKeyboard;
            h.gamepadText = MenuHints.CornerGamepad;
        });

        // ---- the advertisement-targeting notice, until accepted
        // Bottom right and narrow, text above its button, so it stays clear of the button column on
        // the left from 5:4 screens to the widest.
        var notice = UIFactory.Panel(root, "TargetAdsPanel", new(1f, 0f), new(420f, 176f), new(-24f, 28f));
        var noticeFade = notice.GetComponent<FadeGroup>()!;
        menu.targetAdsPanel = noticeFade;
        UIFactory.Label(notice, "NoticeTitle", "Advertising", 20f, TopLeft, new(372f, 28f), new(24f, -14f), TextAnchor.MiddleLeft).Color = UIFactory.Accent;
        UIFactory.Label(notice, "NoticeText",
            "Where ads are shown they may be tailored to you. Fletch shows none on the desktop and shares nothing.",
            18f, TopLeft, new(372f, 72f), new(24f, -44f), TextAnchor.UpperLeft).Color = Palette.SoftText;
        var consent = notice.AddComponent<MenuAdsNotice>(n => n.panel = noticeFade);
        StyledButton(notice, "AcceptButton", "Accept", new(1f, 0f), new(180f, 48f), new(-24f, 16f))
            .OnClick.Bind(menu, nameof(MainMenu.AcceptAds)).Bind(consent, nameof(MenuAdsNotice.Remember));

        // ---- leaderboard screen, sign-in and the frame-rate overlays
        var board = LeaderboardScreen.Build(world, OnlineIds.Leaderboard, "Leaderboard");
        menu.leaderBoardGroups = board.Group;
        board.BackButton!.OnClick.Bind(menu, nameof(MainMenu.BackBtnLeaderBoards));
        StyleButton(board.BackButton);

        world.CreateObject("LeaderBoards").AddComponent<LeaderBoards>();
        var overlays = world.CreateObject("FrameRate");
        overlays.AddComponent<HUDFPS>();
        overlays.AddComponent<FPSDisplay>();

        // Tab hides the whole menu for a clear view of the range.
        root.AddComponent<HideShowButtons>(h => h.buttons = mainButtons);
    }

    // "Controls: Touch / Mouse", stored at once; a marker under the chosen one and a line on how it plays.
    static void ControlsRow(SceneObject settings)
    {
        UIFactory.Label(settings, "ControlsCaption", "Controls", 24f, Top, new(200f, 44f), new(-150f, -290f), TextAnchor.MiddleLeft);
        var touch = StyledButton(settings, "TouchControls", "Touch", Top, new(120f, 44f), new(60f, -290f));
        var mouse = StyledButton(settings, "MouseControls", "Mouse", Top, new(120f, 44f), new(190f, -290f));
        var marker = UIFactory.Box(settings, "ControlsMarker", Top, new(96f, 4f), new(60f, -340f));
        marker.AddComponent<Image>(i => { i.Color = UIFactory.Accent; i.CornerRadius = 2f; i.RaycastTarget = false; });
        var hint = UIFactory.Label(settings, "ControlsHint", "", 16f, Top, new(500f, 24f), new(0f, -354f), TextAnchor.MiddleLeft);
        hint.Color = Palette.SoftText;
        var choice = settings.AddComponent<ControlsChoice>(c =>
        {
            c.touchButton = touch.GetComponent<UIRect>();
            c.mouseButton = mouse.GetComponent<UIRect>();
            c.marker = marker.GetComponent<UIRect>();
            c.hint = hint;
        });
        touch.OnClick.Bind(choice, nameof(ControlsChoice.ChooseTouch));
        mouse.OnClick.Bind(choice, nameof(ControlsChoice.ChooseMouse));
    }

    static Button MenuButtonFor(SceneObject panel, string name, string caption, int slot, Component target, string method, float shift = 0f,
        float step = 76f)
    {
        var button = StyledButton(panel, name, caption, Top, new(312f, 60f), new(0f, -24f - slot * step + shift));
        button.OnClick.Bind(target, method);
        return button;
    }

    static Button StyledButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var button = UIFactory.Button(parent, name, caption, anchor, size, offset);
        StyleButton(button);
        return button;
    }

    // Every text button of the menu: the warm colour block, and a caption that follows it.
    static void StyleButton(Button button)
    {
        button.Colors = ButtonColors;
        if (button.GetComponent<Image>() is { } face) face.Color = ButtonFace;
        button.SceneObject.AddComponent<MenuButton>();
    }

    static void Band(SceneObject parent)
    {
        var band = parent.AddChild("Shade");
        band.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = Left;
            r.Size = new Vector2(MenuShade.Width, 0f);
        });
        band.AddComponent<Image>(i =>
        {
            i.Texture = MenuShade.Texture;
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
    }

    static SceneObject Hidden(SceneObject panel)
    {
        var fade = panel.GetComponent<FadeGroup>()!;
        fade.Alpha = 0f;
        fade.BlocksInput = false;
        return panel;
    }
}
