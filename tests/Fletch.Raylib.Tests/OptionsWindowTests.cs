/*
 * Checks the options and the HUD in drawn windows: layout at several sizes and scales, fullscreen
 * switching, the options page, the left-handed bow with its arc preview, and the ring cues.
 * Settings are written to the world before its scene loads, so the scene is built with them. Level
 * tests that look at the HUD or the bow first wait for the loading cover to fade. Shots are then
 * played with a scripted gamepad trigger in fixed steps, while other frames run in real time.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Frontend;
using Fletch.Game.Scenes;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class OptionsWindowTests
{
    /// <summary>
    /// Object names looked up below the HUD's Panel. The boxes must stay on the screen and apart;
    /// the texts are measured against their own rectangles.
    /// </summary>
    static readonly string[] HudBoxes = ["LevelText", "ClockBox", "ScoreBox", "PauseButton"];
    static readonly string[] HudTexts = ["LevelText", "Clock", "ClockCaption", "Score", "ScoreCaption"];

    // The level scene as the game builds it (options applied, the tutorial seen), with settings first.
    static Action<World> Level(Action<World>? settings = null) => world =>
    {
        // The tutorial flag is stored first, so a caller's settings can still override it, and
        // both are in place before the level loads.
        world.Settings.SetInt(SettingsKeys.ShowTut, 1);
        settings?.Invoke(world);
        GameScenes.Register(world.Scenes);
        world.Scenes.LoadImmediately(GameScenes.Level);
    };

    [WindowTheory]
    [InlineData(800, 600, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(800, 600, 1.5f)]
    [InlineData(2560, 1080, 0.8f)]
    public void The_HUD_keeps_its_layout_on_the_screen_unclipped_and_apart(int width, int height, float uiScale)
    {
        // The scale goes in through the settings, so the HUD is built with it.
        using var window = new HiddenWindow(Level(w => w.Settings.SetFloat(SettingsKeys.UiScale, uiScale)), width, height);
        window.Runner.Input.SetScreen(width, height); // the script reports the window's size, as the real source does
        var painter = new PainterProbe();
        // Added before any frame is drawn, because the probe has no painter until the overlays are
        // drawn once, and the measuring below relies on it.
        window.World.Overlays.Add(painter);
        PastTheCover(window);
        // The scale enters the file name as a percentage when it is not 1, for example
        // level-800x600-150.png, so two cases of the same size do not overwrite each other.
        SaveWhenAsked(window, uiScale == 1f ? $"level-{width}x{height}.png" : $"level-{width}x{height}-{uiScale * 100:0}.png");
        var world = window.World;
        Assert.Equal((width, height), (world.Input.ScreenWidth, world.Input.ScreenHeight));
        var panel = world.Find("Panel")!.Transform;
        var boxes = HudBoxes.Select(n => (Name: n, Rect: panel.FindDeep(n)!.SceneObject.GetComponent<UIRect>()!)).ToArray();
        foreach (var (name, rect) in boxes)
        {
            var (at, size) = (rect.ScreenPosition, rect.ScreenSize);
            Assert.True(at.X >= 0f && at.Y >= 0f && at.X + size.X <= width && at.Y + size.Y <= height, $"{name} at {at} size {size} leaves {width}×{height}");
        }
        // Starting j after i compares each pair once: four boxes make six pairs.
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(Overlap(boxes[i].Rect, boxes[j].Rect), $"{boxes[i].Name} and {boxes[j].Name} overlap at {width}×{height}");
        // Every label's text fits its box at the size it is drawn.
        // The HUD grows with the UI scale as far as its row fits across the screen.
        float scale = MathF.Min(height / 720f * uiScale, MathF.Max(width / Fletch.Game.Hud.LevelHud.HudRowUnits, height / 720f));
        foreach (var name in HudTexts)
        {
            var label = panel.FindDeep(name)!.SceneObject.GetComponent<TextElement>()!;
            var rect = label.GetComponent<UIRect>()!;
            // Font sizes are in layout units and are multiplied by the scale: 2560×1080 at a UI
            // scale of 0.8 gives 1.5 × 0.8 = 1.2. The stage label is measured with a two-digit
            // number instead of its present text, so later stages have to fit as well.
            var measured = painter.Painter!.MeasureText(name == "LevelText" ? "Stage 20" : label.Text, label.FontSize * scale);
            Assert.True(measured.X <= rect.ScreenSize.X + 1f && measured.Y <= rect.ScreenSize.Y + 1f,
                $"{name} \"{label.Text}\" needs {measured} in {rect.ScreenSize} at {width}×{height}");
        }
        // The crosshair stays in the middle, however wide the screen.
        var cross = panel.FindDeep("Crosshair")!.SceneObject.GetComponent<UIRect>()!;
        // ScreenPosition is a corner, so half the size is added to reach the middle.
        var centre = cross.ScreenPosition + cross.ScreenSize / 2f;
        Assert.True(Vector2.Distance(centre, new Vector2(width / 2f, height / 2f)) < 2f, $"crosshair at {centre}");
    }

    [WindowFact]
    public void F11_goes_fullscreen_at_the_desktops_size_and_back_to_the_window()
    {
        using var window = new HiddenWindow(Level(), 900, 600);
        var script = new ScriptedInput();
        window.Draw();
        var before = window.Host.Placement;
        Assert.False(before.Fullscreen);
        var display = window.Host.Displays[0];
        // From here keys come from this script, and F11 takes the same route through the world's
        // input as a pressed key.
        window.World.Input.Source = script;
        script.QueueKey(Key.F11);
        window.Draw(frames: 3);
        Assert.True(window.World.Window.Fullscreen);
        Assert.True(window.Host.Placement.Fullscreen);
        // Fullscreen must take the display's own resolution, not stretch the 900×600 window.
        Assert.Equal((display.Width, display.Height), (window.Host.Width, window.Host.Height));
        script.QueueKey(Key.F11);
        window.Draw(frames: 3);
        Assert.False(window.Host.Placement.Fullscreen);
        // The size from before the switch has to come back, not just the windowed state.
        Assert.Equal((900, 600), (window.Host.Width, window.Host.Height));
    }

    [WindowFact]
    public void The_settings_options_page_shows_every_option()
    {
        using var window = new HiddenWindow(world =>
        {
            GameScenes.Register(world.Scenes);
            world.Scenes.LoadImmediately(GameScenes.Menu);
        });
        window.Draw(frames: 2);
        // The ads prompt is answered first, and the settings page is opened after it.
        window.World.FindObjectOfType<MainMenu>()!.AcceptAds();
        window.World.FindObjectOfType<MainMenu>()!.SettingsMenu();
        window.Draw(frames: 20);
        SaveWhenAsked(window, "settings.png");
        var settings = window.World.Find("SettingsMenu")!.GetComponent<UIRect>()!;
        Assert.True(Inside(window.World.Find("SettingsMenu")!.Transform.Find("OptionsButton")!.SceneObject.GetComponent<UIRect>()!, settings));
        window.World.FindObjectOfType<OptionsMenu>()!.Open();
        // Thirty frames are drawn before the page is judged, and the last one is the picture
        // tested below.
        var frame = window.Draw(frames: 30);
        SaveWhenAsked(window, "options.png");
        string[] controls = ["Fullscreen", "MasterVolume", "EffectsVolume", "Mute", "UiScale", "LeftHanded", "RingCues", "DrawSensitivity", "ArcPreview", "BackButton"];
        var panel = window.World.Find("OptionsMenu")!.GetComponent<UIRect>()!;
        foreach (var name in controls)
        {
            // Looked up below the options page itself, so an object of the same name elsewhere
            // does not count. A missing control ends the test with a null reference.
            var rect = window.World.Find("OptionsMenu")!.Transform.Find(name)!.SceneObject.GetComponent<UIRect>()!;
            Assert.True(Inside(rect, panel), $"{name} leaves the page");
        }
        // The page is drawn: its dark face behind the controls, the title in white.
        var face = frame.GetPixel((int)panel.ScreenPosition.X + 8, (int)(panel.ScreenPosition.Y + panel.ScreenSize.Y / 2f));
        Assert.True(face.R < 0.3f && face.G < 0.3f, $"the page is {face}");
    }

    [WindowFact]
    public void The_left_handed_bow_is_drawn_on_the_right_and_the_ring_cues_on_the_board()
    {
        using var window = new HiddenWindow(Level(w =>
        {
            w.Settings.SetInt(SettingsKeys.LeftHanded, 1);
            w.Settings.SetInt(SettingsKeys.RingCues, 1);
            w.Settings.SetInt(SettingsKeys.ArcPreview, 1);
        }));
        var frame = PastTheCover(window);
        SaveWhenAsked(window, "left-handed.png");
        // With the bow at rest there must be no dots, whether the preview object is missing or
        // merely empty.
        Assert.Null(window.World.Find("ArcPreview")?.Transform.Find("Dot"));
        // The bow's wood fills more of the right half of the lower screen than of the left.
        int left = 0, right = 0;
        // Every fourth pixel of the lowest 300 rows is sampled, split at the middle column.
        for (int y = 0; y < 300; y += 4)
            for (int x = 0; x < 1280; x += 4)
                if (IsWood(frame.GetPixel(x, y))) { if (x < 640) left++; else right++; }
        // Max keeps the test meaningful when the left half has no wood at all: the right half then
        // still needs at least five samples.
        Assert.True(right > 4 * Math.Max(left, 1), $"wood left {left}, right {right}");

        // Drawn with the trigger: the bow at full draw on the right, the arc preview's dots ahead.
        var bow = window.World.Find("Bow")!.GetComponent<Fletch.Game.Bow.BowFire>()!;
        window.Runner.Input.ConnectGamepad();
        window.Runner.Input.RightTrigger = 1f;
        // Holds the trigger until the bow reports a full draw. The limit of 300 steps is ten
        // seconds of game time and stops the loop if that never happens.
        for (int i = 0; i < 300 && !bow.endedCockingArrow; i++) FixedFrame(window);
        var drawn = window.Draw(frames: 3);
        SaveWhenAsked(window, "left-handed-drawn.png");
        Assert.True(bow.aiming);
        // Where the view camera puts the dots, the picture shows their pale gold.
        var viewCamera = window.World.Find("FirstPersonCharacter")!.GetComponent<Camera>()!;
        int seen = 0, shown = 0;
        foreach (var dot in window.World.Find("ArcPreview")!.Transform.Children)
        {
            // The preview's children can include inactive dots and other objects; neither should
            // be on the picture.
            if (!dot.SceneObject.ActiveSelf || dot.SceneObject.Name != "Dot") continue;
            shown++;
            var at = viewCamera.WorldToScreenPoint(dot.Position, 1280, 720);
            // Dots off the screen count as shown but not as seen. The two-pixel margin is what
            // NearArcGold needs to read around the point: 1277 + 2 is the last column, 1279.
            if (at.Z <= 0f || at.X < 2 || at.Y < 2 || at.X > 1277 || at.Y > 717) continue;
            if (NearArcGold(drawn, (int)at.X, (int)at.Y)) seen++;
        }
        // One shown dot may go unseen, for instance because it is off the screen or covered.
        Assert.True(shown >= 2 && seen >= shown - 1, $"{seen} of {shown} dots seen");
        window.Runner.Input.RightTrigger = 0f;
        window.Draw(frames: 2);
        window.World.Find("Player")?.SetActive(false);

        // Close to the board, its gold carries the dark "500".
        var board = window.World.Find("Board")!.Transform;
        var view = window.World.Find("FirstPersonCharacter")!;
        var camera = view.GetComponent<Camera>()!;
        // Puts the body 3.2 units from the board, back along its forward direction, and 1.6 lower
        // than its centre.
        window.World.Find("PlayerBody")!.Transform.Position = board.Position - board.Forward * 3.2f - new Vector3(0f, 1.6f, 0f);
        // Turns the body to the board's own heading. Atan2 takes X before Z because yaw is
        // measured from +Z: a forward of (1, 0, 0) gives 90°.
        window.World.Find("PlayerBody")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(board.Forward.X, board.Forward.Z));
        // Clears any pitch left in the view, so the camera looks level at the board.
        view.Transform.LocalRotation = Quaternion.Identity;
        camera.FieldOfView = 30f;
        var close = window.Draw(frames: 2);
        SaveWhenAsked(window, "ring-cues.png");
        // Searches the 80×40 pixels around the centre of the 1280×720 frame, where the board's
        // middle now lies.
        int dark = 0;
        for (int y = 340; y < 380; y++)
            for (int x = 600; x < 680; x++)
                if (close.GetPixel(x, y) is { R: < 0.3f, G: < 0.3f, B: < 0.3f }) dark++;
        Assert.True(dark > 30, $"only {dark} dark pixels of the value in the gold");
    }

    [WindowFact]
    public void With_ring_cues_the_hit_label_names_the_band_in_the_shot_camera()
    {
        using var window = new HiddenWindow(Level(w => w.Settings.SetInt(SettingsKeys.RingCues, 1)));
        PastTheCover(window);
        var world = window.World;
        var board = world.Find("Board")!.Transform.Position;
        var view = world.Find("FirstPersonCharacter")!.Transform;
        // Yaw goes to the body and pitch to the view, so together they point the camera at the
        // board.
        var to = board - view.Position;
        world.Find("PlayerBody")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
        // A positive turn about X looks down, hence the minus. A board 10 units away and 1 higher
        // gives Atan2(-1, 10), about 5.7° upward.
        view.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()));
        var bow = world.Find("Bow")!.GetComponent<Fletch.Game.Bow.BowFire>()!;
        window.Runner.Input.ConnectGamepad();
        window.Runner.Input.RightTrigger = 1f;
        for (int i = 0; i < 300 && !bow.endedCockingArrow; i++) FixedFrame(window);
        // Letting go after the full draw looses the arrow.
        window.Runner.Input.RightTrigger = 0f;
        Fletch.Game.Targets.TextOnSpotScript? label = null;
        // The label is looked up again after each step, since it does not exist before the hit.
        // The pattern also treats a missing label, a missing text element and an empty text as not
        // ready yet.
        for (int i = 0; i < 300 && label?.textLabel is not { Text.Length: > 0 }; i++)
        {
            FixedFrame(window);
            label = world.FindObjectOfType<Fletch.Game.Targets.TextOnSpotScript>();
        }
        for (int i = 0; i < 4; i++) FixedFrame(window);
        SaveWhenAsked(window, "hit-label.png");
        var hub = world.Find("GameManager")!.GetComponent<Fletch.Game.Level.GameManager>()!;
        // Checked before the label is used, so a miss reports the shot's state instead of a null
        // reference.
        Assert.True(label is not null, $"shots {hub.shotsFired}, score {hub.score}, aimed {bow.endedCockingArrow}, labels {world.FindObjectsOfType<Fletch.Game.Targets.TextOnSpotScript>().Length}");
        // The points and the band name must belong together, so "+250 gold" would fail.
        Assert.Matches(@"^\+(500 gold|250 red|100 blue|0 outer)$", label!.textLabel!.Text);
    }

    // One frame of the game's own 1/30 s, drawn: a shot's trigger contacts are laid out for
    // that step, and a loaded machine's long real frames would step an arrow past them.
    static void FixedFrame(HiddenWindow window)
    {
        // Goes to the host directly, so just these frames have a fixed step and the window's Draw
        // keeps running in real time.
        window.Host.RenderToTexture = true;
        window.Host.Frame(_ => window.World.RunFrame(1f / 30f));
    }

    // Draws until the level's loading cover has faded away (it fades in real time here).
    static Texture2D PastTheCover(HiddenWindow window)
    {
        var cover = window.World.Find("LoadingPanel")!.GetComponent<FadeGroup>()!;
        // Stops after 600 frames at the latest; the assertion below then turns a cover that never
        // faded into a failure.
        for (int i = 0; i < 600 && cover.Alpha > 0f; i++) window.Draw();
        Assert.Equal(0f, cover.Alpha);
        return window.Draw();
    }

    // Keeps the window's painter, which measures text as the UI draws it.
    sealed class PainterProbe : IOverlay
    {
        /// <summary>
        /// Null until the first overlay draw.
        /// </summary>
        public IPainter2D? Painter;

        public void Draw(IPainter2D painter) => Painter = painter;
    }

    // The arc preview's unlit pale gold within a pixel or two of a point.
    static bool NearArcGold(Texture2D frame, int x, int y)
    {
        // Searches the 5×5 pixels around the point, so the caller must stay two pixels away from
        // each edge.
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                if (frame.GetPixel(x + dx, y + dy) is { R: > 0.93f, G: > 0.78f and < 0.94f, B: > 0.3f and < 0.5f }) return true;
        return false;
    }

    /// <summary>
    /// Judges brown by the ratios of the channels as well as brightness. (0.5, 0.35, 0.25) passes,
    /// while a grey of any brightness fails because its red does not exceed its green.
    /// </summary>
    static bool IsWood(Fletch.Engine.Rendering.Color c) => c.R > 0.35f && c.R > c.G * 1.3f && c.G > c.B * 1.2f;

    /// <summary>
    /// Two rectangles overlap when they do so on both axes. The comparisons are strict, so boxes
    /// that share an edge are apart: one ending at x = 100 does not overlap one starting there.
    /// </summary>
    static bool Overlap(UIRect a, UIRect b) =>
        a.ScreenPosition.X < b.ScreenPosition.X + b.ScreenSize.X && b.ScreenPosition.X < a.ScreenPosition.X + a.ScreenSize.X
        && a.ScreenPosition.Y < b.ScreenPosition.Y + b.ScreenSize.Y && b.ScreenPosition.Y < a.ScreenPosition.Y + a.ScreenSize.Y;

    /// <summary>
    /// Allows half a pixel on every side, so rounding in the layout does not count as leaving the
    /// page.
    /// </summary>
    static bool Inside(UIRect inner, UIRect outer) =>
        inner.ScreenPosition.X >= outer.ScreenPosition.X - 0.5f && inner.ScreenPosition.Y >= outer.ScreenPosition.Y - 0.5f
        && inner.ScreenPosition.X + inner.ScreenSize.X <= outer.ScreenPosition.X + outer.ScreenSize.X + 0.5f
        && inner.ScreenPosition.Y + inner.ScreenSize.Y <= outer.ScreenPosition.Y + outer.ScreenSize.Y + 0.5f;

    // Set FLETCH_TEST_SHOTS to a directory to keep the pictures these tests look at.
    static void SaveWhenAsked(HiddenWindow window, string name)
    {
        var dir = Environment.GetEnvironmentVariable("FLETCH_TEST_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        window.Host.SaveScreenshot(Path.Combine(dir, name));
    }
}
