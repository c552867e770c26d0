using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Frontend;
using Fletch.Game.Hud;
using Fletch.Game.Level;

namespace Fletch.Game.Hud;

/// <summary>
/// The level scene's screen: the in-level HUD "Panel" (stage, clock, score, bonus texts, pause,
/// crosshair), the results "GameOverPanel", the "LosePanel", the "PanelPauseMenu", the
/// "LoadingPanel" cover and the tutorial panels, in that drawing order (later draws on top).
/// Panels are hidden by alpha and kept active, so look-ups by name find them.
/// </summary>
public sealed class LevelHud
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Color Gold = UIFactory.Accent;
    static readonly Vector2 SpeedBonusAt = new(-24f, -104f);
    static readonly Vector2 AccuracyBonusAt = new(-24f, -150f);
    static readonly Vector2 Rise = new(0f, 24f);
    static readonly Vector2 Overshoot = new(0f, 5f);

    public required UIManager Manager { get; init; }
    public required CountdownTimer Countdown { get; init; }
    public required SceneObject Crosshair { get; init; }
    public required SceneObject HowToPlayPanel { get; init; }
    public required SceneObject HowToHitHelmetsPanel { get; init; }
    public required SceneObject NextLevelButton { get; init; }
    public required FadeGroup NewHighscore { get; init; }

    /// <summary>Canvas units the HUD's top row needs across.</summary>
    public const float HudRowUnits = 810f;

    public static LevelHud Build(World world)
    {
        var root = world.CreateObject("HUD");
        UIFactory.AddCanvas(root);

        // ---- the in-level HUD
        var panel = root.AddChild(SceneNames.Panel);
        // The top row needs 810 units across (stage to 292, the clock's 170 in the middle, the score
        // 320 from the right edge): the UI scale grows it only as far as the screen's width keeps
        // them apart (all the way on 16:9, to about 118 % on 4:3). The panels over the HUD fit
        // themselves to the screen.
        panel.AddComponent<UIRect>(r => r.MinWidthUnits = HudRowUnits).Stretch();
        panel.AddComponent<FadeGroup>(); // blocks only where a control is: its backdrops take no presses

        // The top-left corner belongs to the frame-rate overlays (F2): their window stands at 10–85 px
        // across and 10–60 px down, their frame-time line along the top 2 % of the screen. The
        // HUD's labels keep clear of both at any window size (canvas units shrink with the height).
        // 180 wide: "Stage 20" fits, and the box ends short of the clock's.
        var stage = UIFactory.Label(panel, "LevelText", "Stage 1", 34f, TopLeft, new(180f, 56f), new(112f, -24f), TextAnchor.MiddleLeft);
        stage.Color = Color.White;

        var clockBox = Decoration(UIFactory.Box(panel, "ClockBox", Top, new(170f, 64f), new(0f, -24f)));
        var clockCaption = UIFactory.Label(clockBox, "ClockCaption", "TIME", 14f, Top, new(170f, 18f), new(0f, -4f));
        clockCaption.Color = Palette.SoftText;
        var clockLabel = UIFactory.Label(clockBox, "Clock", "1:59", 34f, new(0.5f, 0f), new(170f, 44f), new(0f, 2f));
        var countdown = clockLabel.SceneObject.AddComponent<CountdownTimer>(c =>
        {
            c.timerText = clockLabel;
            c.Minutes = 1f;
            c.Seconds = 59f;
        });

        var scoreBox = Decoration(UIFactory.Box(panel, "ScoreBox", TopRight, new(220f, 72f), new(-100f, -24f)));
        var scoreCaption = UIFactory.Label(scoreBox, "ScoreCaption", "SCORE", 14f, Top, new(220f, 18f), new(0f, -4f));
        scoreCaption.Color = Palette.SoftText;
        var score = UIFactory.Label(scoreBox, "Score", "0", 40f, new(0.5f, 0f), new(220f, 50f), new(0f, 2f));
        score.Color = Gold;

        var bonusGroup = panel.AddChild("BonusText");
        bonusGroup.AddComponent<UIRect>().Stretch();
        var bonusFade = bonusGroup.AddComponent<FadeGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksInput = false;
        });
        // The bonus texts sit under the score, at the right: the middle of the view is where the
        // shot camera holds the struck board and its arrow.
        var speedBonus = UIFactory.Label(bonusGroup, "SpeedBonusText", "", 34f, TopRight, new(460f, 46f), SpeedBonusAt, TextAnchor.MiddleRight);
        speedBonus.Color = Gold;
        var accuracyBonus = UIFactory.Label(panel, "AccuracyBonusText", "", 28f, TopRight, new(460f, 40f), AccuracyBonusAt, TextAnchor.MiddleRight);
        accuracyBonus.Color = Color.White;

        var pause = UIFactory.Button(panel, "PauseButton", "II", TopRight, new(64f, 64f), new(-22f, -28f));

        var crosshair = UIFactory.Box(panel, "Crosshair", Centre, new(28f, 28f));
        var ring = Dot(crosshair, "Ring", new(28f, 28f), new Color(1f, 1f, 1f, 0.35f), 14f);
        var fill = Dot(crosshair, "LockFill", new(0f, 0f), new Color(1f, 1f, 1f, 0.3f), 14f);
        var dot = Dot(crosshair, "Dot", new(6f, 6f), Color.White, 3f);
        crosshair.AddComponent<ShotLockIndicator>(l =>
        {
            l.ring = ring;
            l.dot = dot;
            l.fill = fill;
        });

        var hudAnimator = panel.AddComponent<Animator>(a => a.Controller = BonusController());
        var manager = panel.AddComponent<UIManager>(m =>
        {
            m.scoring = score;
            m.bonusScoreSpeed = speedBonus;
            m.bonusScoreAccuracy = accuracyBonus;
            m.BonusText = bonusFade;
        });
        _ = hudAnimator;
        manager.pauseButton = pause;
        pause.OnClick.Bind(manager, nameof(UIManager.PauseMenu));
        panel.AddComponent<FocusPause>(f => f.hud = manager);

        // ---- results
        var results = HiddenPanel(root, "GameOverPanel", new(560f, 520f));
        results.AddComponent<Animator>(a => a.Controller = ShowController(AnimatorParameters.PanelOn));
        Title(results, "Stage Clear");
        string[] captions = ["Score", "Accuracy", "Accuracy bonus", "Time left", "Time bonus", "Total"];
        string[] values = ["ScoreDinamic", "AccuracyDinamic", "BonusAccuracy", "TimeLeftDinamic", "BonusTimeDinamic", "TotalScoreDinamic"];
        for (int i = 0; i < captions.Length; i++)
        {
            float y = 150f - i * 46f;
            bool total = i == captions.Length - 1;
            var caption = UIFactory.Label(results, captions[i] + "Caption", captions[i], total ? 28f : 24f, Centre, new(240f, 40f),
                new(-120f, y - (total ? 8f : 0f)), TextAnchor.MiddleLeft);
            caption.Color = total ? Color.White : Palette.SoftText;
            var value = UIFactory.Label(results, values[i], "0", total ? 34f : 26f, Centre, new(200f, 40f),
                new(140f, y - (total ? 8f : 0f)), TextAnchor.MiddleRight);
            value.Color = total ? Gold : Color.White;
        }
        UIFactory.Label(results, "BestScore", "", 22f, Centre, new(400f, 30f), new(0f, -122f)).Color = Palette.SoftText;
        var highscore = results.AddChild("NewHighscore");
        highscore.AddComponent<UIRect>().Pin(Centre, new(400f, 40f), new(0f, -150f));
        var highscoreFade = highscore.AddComponent<FadeGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksInput = false;
        });
        UIFactory.Label(highscore, "NewHighscoreText", "New high score!", 28f, Centre, new(400f, 40f)).Color = Gold;
        var next = UIFactory.Button(results, "NextLevelButton", "Next level", new(0.5f, 0f), new(220f, 60f), new(120f, 30f));
        next.OnClick.Bind(manager, nameof(UIManager.LoadNextLevel));
        var resultsMenu = UIFactory.Button(results, "MenuButton", "Menu", new(0.5f, 0f), new(180f, 60f), new(-120f, 30f));
        resultsMenu.OnClick.Bind(manager, nameof(UIManager.LoadMenu));

        // ---- lose
        var lose = HiddenPanel(root, "LosePanel", new(520f, 300f));
        Title(lose, "Time's up");
        UIFactory.Label(lose, "LoseText", "The clock ran out before every target fell.", 22f, Centre, new(460f, 60f), new(0f, 20f)).Color = Palette.SoftText;
        UIFactory.Button(lose, "RetryButton", "Retry", new(0.5f, 0f), new(200f, 60f), new(110f, 30f))
            .OnClick.Bind(manager, nameof(UIManager.RetryBtn));
        UIFactory.Button(lose, "MenuButton", "Menu", new(0.5f, 0f), new(180f, 60f), new(-110f, 30f))
            .OnClick.Bind(manager, nameof(UIManager.LoadMenu));

        // ---- pause
        var pauseMenu = HiddenPanel(root, "PanelPauseMenu", new(420f, 380f));
        Title(pauseMenu, "Paused");
        UIFactory.Button(pauseMenu, "ContinueButton", "Continue", Centre, new(260f, 60f), new(0f, 40f))
            .OnClick.Bind(manager, nameof(UIManager.ContinueBtn));
        UIFactory.Button(pauseMenu, "RetryButton", "Retry", Centre, new(260f, 60f), new(0f, -32f))
            .OnClick.Bind(manager, nameof(UIManager.RetryBtn));
        UIFactory.Button(pauseMenu, "MenuButton", "Menu", Centre, new(260f, 60f), new(0f, -104f))
            .OnClick.Bind(manager, nameof(UIManager.LoadMenu));

        // ---- the cover that fades away at start
        var loading = root.AddChild("LoadingPanel");
        loading.AddComponent<UIRect>().Stretch();
        loading.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.05f, 0.06f, 0.08f);
            i.GradientBottom = new Color(0.12f, 0.1f, 0.08f);
        });
        loading.AddComponent<FadeGroup>();
        loading.AddComponent<Animator>(a => a.Controller = CoverController());

        // ---- tutorials (inactive until the level manager opens them), over everything, the cover
        // included: the whole level waits under one, the cover's fade too, so a level plays the
        // same from the moment it is closed whether a tutorial came first or not.
        // The mouse's text follows the control scheme chosen in the settings.
        string mouseHowTo = world.Options.DataDirectory is not null && ControlSchemeSetting.Read(world.Settings, world.Log) == ControlScheme.Mouse
            ? MenuHints.HowToPlayMouseScheme : MenuHints.HowToPlayMouse;
        var howToPlay = Dialog(root, "HowToPlayPanel", "How to play", mouseHowTo, "Got it", manager, nameof(UIManager.CloseHowToPlay));
        howToPlay.AddComponent<InputHints>(h =>
        {
            h.label = howToPlay.Transform.FindDeep("Body")?.SceneObject.GetComponent<TextLabel>();
            h.mouseText = mouseHowTo;
            h.gamepadText = MenuHints.HowToPlayGamepad;
        });
        var helmets = Dialog(root, "HowToHitHelmetsPanel", "Helmets",
            "Some boards wear a steel helmet: an arrow in\nthe helmet counts for nothing. Aim below it.",
            "Got it", manager, nameof(UIManager.CloseHowToHitHemets));
        howToPlay.SetActive(false);
        helmets.SetActive(false);
        manager.howToPlayPanel = howToPlay;
        manager.howToHitHelmets = helmets;

        return new LevelHud
        {
            Manager = manager,
            Countdown = countdown,
            Crosshair = crosshair,
            HowToPlayPanel = howToPlay,
            HowToHitHelmetsPanel = helmets,
            NextLevelButton = next.SceneObject,
            NewHighscore = highscoreFade,
        };
    }

    // A HUD backdrop: it must not take presses meant for the bow.
    static SceneObject Decoration(SceneObject box)
    {
        box.AddComponent<Image>(i =>
        {
            i.Color = UIFactory.PanelColor;
            i.CornerRadius = 12f;
            i.RaycastTarget = false;
        });
        return box;
    }

    static Image Dot(SceneObject parent, string name, Vector2 size, Color color, float radius)
    {
        return UIFactory.Box(parent, name, Centre, size).AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            i.RaycastTarget = false;
        });
    }

    static SceneObject HiddenPanel(SceneObject root, string name, Vector2 size)
    {
        var panel = UIFactory.Panel(root, name, Centre, size);
        var fade = panel.GetComponent<FadeGroup>()!;
        fade.Alpha = 0f;
        fade.BlocksInput = false;
        return panel;
    }

    static void Title(SceneObject panel, string text) =>
        UIFactory.Label(panel, "Title", text, 44f, Top, new(500f, 60f), new(0f, -24f)).Color = Color.White;

    // A tutorial: a dimmer over the whole screen that takes every press (the bow does not draw
    // behind the text), the dialog on it, and the level waiting while it shows.
    static SceneObject Dialog(SceneObject root, string name, string title, string body, string button, Component target, string method)
    {
        var screen = root.AddChild(name);
        screen.AddComponent<UIRect>().Stretch();
        screen.AddComponent<Image>(i => i.Color = new Color(0.01f, 0.01f, 0.02f, 0.45f));
        screen.AddComponent<TutorialPanel>();
        var panel = UIFactory.Panel(screen, "Dialog", Centre, new(620f, 340f));
        Title(panel, title);
        var text = UIFactory.Label(panel, "Body", body, 24f, Centre, new(560f, 150f), new(0f, 10f));
        text.Color = Palette.SoftText;
        UIFactory.Button(panel, "CloseButton", button, new(0.5f, 0f), new(200f, 60f), new(0f, 30f)).OnClick.Bind(target, method);
        return screen;
    }

    // "Fade": the bonus texts rise into place; the panel's own alpha is left alone.
    static AnimatorController BonusController()
    {
        var clip = new AnimationClip("Fade", 0.6f)
            .AnimateVector2<UIRect>("BonusText/SpeedBonusText", nameof(UIRect.Offset), [(0f, SpeedBonusAt - Rise), (0.25f, SpeedBonusAt + Overshoot), (0.6f, SpeedBonusAt)], CurveInterpolation.Smooth)
            .AnimateVector2<UIRect>("AccuracyBonusText", nameof(UIRect.Offset), [(0f, AccuracyBonusAt - Rise), (0.25f, AccuracyBonusAt + Overshoot), (0.6f, AccuracyBonusAt)], CurveInterpolation.Smooth);
        var controller = new AnimatorController("HudBonus").AddTrigger(AnimatorParameters.Fade);
        var idle = controller.AddState("Idle");
        var fade = controller.AddState("Fade", clip, loop: false);
        controller.AddAnyStateTransition(fade, 0f).WhenTrue(AnimatorParameters.Fade).CanTransitionToSelf = true;
        fade.AddTransition(idle, 0f).AfterExitTime(1f);
        return controller;
    }

    // A results panel rises and fades in on its trigger.
    static AnimatorController ShowController(string trigger)
    {
        var clip = new AnimationClip(trigger, 0.45f)
            .AnimateFloat<FadeGroup>("", nameof(FadeGroup.Alpha), [(0f, 0f), (0.45f, 1f)], CurveInterpolation.Smooth)
            .AnimateVector2<UIRect>("", nameof(UIRect.Offset), [(0f, new(0f, -40f)), (0.45f, Vector2.Zero)], CurveInterpolation.Smooth);
        var controller = new AnimatorController("ShowPanel").AddTrigger(trigger);
        controller.AddState("Hidden");
        var on = controller.AddState("On", clip, loop: false);
        controller.AddAnyStateTransition(on, 0f).WhenTrue(trigger);
        return controller;
    }

    // "fadeIn": the loading cover fades away and then lets the pointer through.
    static AnimatorController CoverController()
    {
        var clip = new AnimationClip("fadeIn", 0.8f)
            .AnimateFloat<FadeGroup>("", nameof(FadeGroup.Alpha), [(0f, 1f), (0.8f, 0f)], CurveInterpolation.Smooth)
            .AddEvent(0.8f, nameof(FadeGroup.SetBlocksInput), 0);
        var controller = new AnimatorController("LoadingCover").AddTrigger(AnimatorParameters.FadeIn);
        controller.AddState("Cover");
        var fading = controller.AddState("FadeIn", clip, loop: false);
        controller.AddAnyStateTransition(fading, 0f).WhenTrue(AnimatorParameters.FadeIn);
        return controller;
    }
}
