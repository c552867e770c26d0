/*
 * Works the options page with simulated pointer and gamepad input, or seeds the settings store
 * before a scene loads, then compares the controls, the stored values and the live audio and UI
 * state. Menu starts the menu scene past its notice; Control and At turn a named control into a
 * screen point, Click presses there over separate frames, and Shown tells which panel is up. Other
 * tests cover the clamping of stored values, menu navigation by gamepad and the hint texts that
 * follow the device in use. Input has to be set before the Step that reads it.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Frontend;
using Fletch.Game.Progress;
using Fletch.Game.Scenes;
using Xunit;

namespace Fletch.Game.Tests.Options;

public class OptionsMenuTests
{
    /// <summary>
    /// Steps two frames before looking for the main menu, so that the scene has run when the notice
    /// is accepted. The caller owns the returned run and has to dispose it.
    /// </summary>
    static GameRun Menu(string? dataDirectory = null, Action<Engine.Storage.SettingsStore>? settings = null)
    {
        var run = new GameRun(GameScenes.Menu, dataDirectory: dataDirectory, settings: settings);
        run.Runner.Step(2);
        run.World.FindObjectOfType<MainMenu>()!.AcceptAds(); // the notice is tested on its own
        return run;
    }

    /// <summary>
    /// A missing panel or control fails right here with a null reference, before a click could land
    /// on nothing.
    /// </summary>
    static SceneObject Control(GameRun run, string panel, string name) => run.World.Find(panel)!.Transform.Find(name)!.SceneObject;

    /// <summary>
    /// Gives a point at half the control's height, with across as the share of its width measured
    /// from ScreenPosition. A control at x = 100 and 200 wide gives x = 150 for 0.25.
    /// </summary>
    static Vector2 At(SceneObject control, float across = 0.5f)
    {
        var rect = control.GetComponent<UIRect>()!;
        return rect.ScreenPosition + new Vector2(rect.ScreenSize.X * across, rect.ScreenSize.Y / 2f);
    }

    /// <summary>
    /// Move, press and lift each get a frame of their own, so the control meets them as separate
    /// events. With release false the pointer stays down and the caller has to lift it.
    /// </summary>
    static void Click(GameRun run, Vector2 at, bool release = true)
    {
        run.Runner.Input.MoveTo(at);
        run.Runner.Step();
        run.Runner.Input.Press();
        run.Runner.Step();
        if (!release) return;
        run.Runner.Input.Lift();
        run.Runner.Step();
    }

    /// <summary>
    /// Alpha must be exactly 1 and input blocked, so a panel still fading, or a group that is null,
    /// counts as not shown.
    /// </summary>
    static bool Shown(GameRun run, string panel) => run.Group(panel) is { Alpha: 1f, BlocksInput: true };

    [Fact]
    public void The_options_page_stores_each_change_and_applies_sound_at_once_and_the_scale_on_release()
    {
        using var run = Menu();
        var world = run.World;
        Click(run, At(Control(run, "MenuBtn", "SettingsButton")));
        Click(run, At(Control(run, "SettingsMenu", "OptionsButton")));
        Assert.True(Shown(run, "OptionsMenu"));
        Assert.False(Shown(run, "SettingsMenu"));

        Click(run, At(Control(run, "OptionsMenu", "Mute"), 0.05f));
        Assert.Equal(1, world.Settings.GetInt(SettingsKeys.Mute));
        Assert.True(world.Audio.Muted);

        // Pressing a quarter of the way along sets the slider to 0.25. The comparison is to two
        // decimals because the value comes from a screen position.
        Click(run, At(Control(run, "OptionsMenu", "MasterVolume"), 0.25f));
        Assert.Equal(0.25f, world.Settings.GetFloat(SettingsKeys.MasterVolume), 2);
        Assert.Equal(0.25f, world.Audio.MasterVolume, 2);
        Assert.Equal("25 %", run.Label("MasterVolumeValue"));

        // The store takes the new scale while the pointer is still down, but ScaleFactor waits for
        // the lift. Plain proportion over the range 0.8 to 1.5 would give 1.4965 at 0.995, so the
        // exact 1.5 also needs the value to be rounded or held to the end.
        Click(run, At(Control(run, "OptionsMenu", "UiScale"), 0.995f), release: false);
        Assert.Equal(1.5f, world.Settings.GetFloat(SettingsKeys.UiScale));
        Assert.Equal(1f, world.UI.ScaleFactor);          // not under the held handle
        run.Runner.Input.Lift();
        run.Runner.Step(2);
        Assert.Equal(1.5f, world.UI.ScaleFactor);

        foreach (var (name, key) in new[] { ("LeftHanded", SettingsKeys.LeftHanded), ("RingCues", SettingsKeys.RingCues), ("ArcPreview", SettingsKeys.ArcPreview) })
        {
            Click(run, At(Control(run, "OptionsMenu", name), 0.05f));
            Assert.Equal(1, world.Settings.GetInt(key));
        }

        Click(run, At(Control(run, "OptionsMenu", "BackButton")));
        Assert.True(Shown(run, "SettingsMenu"));
        Assert.False(Shown(run, "OptionsMenu"));
    }

    [Fact]
    public void Stored_options_come_back_on_the_page_and_into_the_next_scene_and_untouched_ones_are_the_game_as_it_was()
    {
        using (var fresh = Menu())
        {
            var page = fresh.World.FindObjectOfType<OptionsMenu>()!;
            Assert.Equal((1f, 1f, false), (page.masterVolume!.Value, page.effectsVolume!.Value, page.mute!.IsOn));
            Assert.Equal((1f, 1f), (page.uiScale!.Value, page.drawSensitivity!.Value));
            Assert.False(page.leftHanded!.IsOn || page.ringCues!.IsOn || page.arcPreview!.IsOn || page.fullscreen!.IsOn);
            Assert.Equal((1f, 1f, false, 1f), (fresh.World.Audio.MasterVolume, fresh.World.Audio.EffectsVolume, fresh.World.Audio.Muted, fresh.World.UI.ScaleFactor));
            Assert.False(fresh.World.Settings.HasKey(SettingsKeys.UiScale)); // nothing written by looking
        }

        using var run = Menu(settings: s =>
        {
            s.SetFloat(SettingsKeys.EffectsVolume, 0.4f);
            s.SetFloat(SettingsKeys.UiScale, 0.8f);
            s.SetFloat(SettingsKeys.DrawSensitivity, 0.5f);
            s.SetInt(SettingsKeys.RingCues, 1);
        });
        var options = run.World.FindObjectOfType<OptionsMenu>()!;
        Assert.Equal((0.4f, 0.8f, 0.5f, true), (options.effectsVolume!.Value, options.uiScale!.Value, options.drawSensitivity!.Value, options.ringCues!.IsOn));
        Assert.Equal((0.4f, 0.8f), (run.World.Audio.EffectsVolume, run.World.UI.ScaleFactor));
        Assert.Equal("0.50×", run.Label("DrawSensitivityValue"));
        // The scale has to hold through a change of scene in the same world, not only on the page
        // that shows it.
        run.World.Scenes.LoadImmediately(GameScenes.Level);
        Assert.Equal(0.8f, run.World.UI.ScaleFactor);
    }

    /// <summary>
    /// Each row holds a key, a stored value outside its range and the limit it must end at: for the
    /// UI scale 9 becomes 1.5 and 0.1 becomes 0.8. Both the menu and the level are loaded, and
    /// still a single warning naming the key may appear.
    /// </summary>
    [Theory]
    [InlineData(SettingsKeys.UiScale, 9f, 1.5f)]
    [InlineData(SettingsKeys.UiScale, 0.1f, 0.8f)]
    [InlineData(SettingsKeys.DrawSensitivity, -1f, 0.25f)]
    [InlineData(SettingsKeys.MasterVolume, 3f, 1f)]
    [InlineData(SettingsKeys.EffectsVolume, -0.5f, 0f)]
    public void A_stored_option_outside_its_range_is_clamped_written_back_and_warned_about_once(string key, float stored, float kept)
    {
        var warnings = new List<string>();
        using var runner = new Fletch.Engine.Testing.SceneRunner();
        var world = runner.World;
        // The listener is attached before the value is stored and the scenes load, so that no
        // warning goes uncounted.
        world.Log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        world.Settings.SetInt(SettingsKeys.ShowTut, 1);
        world.Settings.SetFloat(key, stored);
        GameScenes.Register(world.Scenes);
        world.Scenes.LoadImmediately(GameScenes.Menu);
        runner.Step(3);
        world.Scenes.LoadImmediately(GameScenes.Level);
        runner.Step(3);
        Assert.Equal(kept, world.Settings.GetFloat(key));
        Assert.Contains($"\"{key}\"", Assert.Single(warnings));
    }

    /// <summary>
    /// Calls PlayerOptions directly, without loading a scene. The stored 7 is neither 0 nor 1, so
    /// both reads give false, and the second must not warn again.
    /// </summary>
    [Fact]
    public void A_flag_holding_no_flag_reads_as_off_with_one_warning()
    {
        var warnings = new List<string>();
        var runner = new Fletch.Engine.Testing.SceneRunner();
        using var _ = runner;
        runner.World.Log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        runner.World.Settings.SetInt(SettingsKeys.LeftHanded, 7);
        Assert.False(PlayerOptions.LeftHanded(runner.World.Settings, runner.World.Log));
        Assert.False(PlayerOptions.LeftHanded(runner.World.Settings, runner.World.Log));
        Assert.Contains(SettingsKeys.LeftHanded, Assert.Single(warnings));
    }

    [Fact]
    public void A_gamepad_moves_the_focus_presses_with_A_and_goes_back_with_B()
    {
        using var run = Menu();
        var input = run.Runner.Input;
        input.ConnectGamepad();
        var pad = run.World.FindObjectOfType<GamepadMenu>()!;
        var settings = run.World.Find("SettingsButton")!.GetComponent<Selectable>()!;
        // Presses down until the settings button has the focus, at most 12 times, so a menu that
        // never gets there fails at the assertion below instead of looping for ever. The release
        // between presses makes each hold a new press.
        for (int i = 0; i < 12 && pad.Focused != settings; i++)
        {
            input.HoldGamepad(GamepadButton.DPadDown);
            run.Runner.Step();
            input.ReleaseGamepad(GamepadButton.DPadDown);
            run.Runner.Step();
        }
        Assert.Same(settings, pad.Focused);
        Assert.Equal(SelectionState.Highlighted, settings.State);

        input.HoldGamepad(GamepadButton.A);
        run.Runner.Step();
        input.ReleaseGamepad(GamepadButton.A);
        run.Runner.Step();
        Assert.True(Shown(run, "SettingsMenu"));

        // B has to close the panel by itself, without the focus first being moved to a button.
        input.HoldGamepad(GamepadButton.B);
        run.Runner.Step();
        input.ReleaseGamepad(GamepadButton.B);
        run.Runner.Step();
        Assert.False(Shown(run, "SettingsMenu"));
    }

    [Fact]
    public void The_menu_hints_follow_the_device_in_use()
    {
        using var run = Menu();
        Assert.Equal(MenuHints.CornerMouse, run.Label("Hints"));
        run.Runner.Input.ConnectGamepad();
        // B stays held from here on, yet the key and then the pointer must take the label over.
        // The mouse comes last because its text is also the starting one, which shows that the
        // label can return to it.
        run.Runner.Input.HoldGamepad(GamepadButton.B);
        run.Runner.Step();
        Assert.Equal(MenuHints.CornerGamepad, run.Label("Hints"));
        run.Runner.Input.Hold(Key.F2);
        run.Runner.Step();
        Assert.Equal(MenuHints.CornerKeyboard, run.Label("Hints"));
        run.Runner.Input.MoveTo(new Vector2(10f, 10f));
        run.Runner.Step();
        Assert.Equal(MenuHints.CornerMouse, run.Label("Hints"));
    }

    [Fact]
    public void The_how_to_play_panel_speaks_of_the_chosen_scheme_and_of_the_gamepad_once_it_is_used()
    {
        using var run = new GameRun(firstPlay: true, settings: s => s.SetInt(SettingsKeys.ControlScheme, 1));
        // The panel is not there at once on a first play, so the test waits for it, with a limit
        // that turns a missing panel into a failure.
        Assert.True(run.Runner.StepUntil(() => run.World.Find("HowToPlayPanel") is not null, 120));
        // Looks the text up anew on each call, so the second comparison reads the panel as it
        // stands after the gamepad press.
        string Body() => run.World.Find("HowToPlayPanel")!.Transform.FindDeep("Body")!.SceneObject.GetComponent<TextElement>()!.Text;
        Assert.Equal(MenuHints.HowToPlayMouseScheme, Body());
        run.Runner.Input.ConnectGamepad();
        run.Runner.Input.HoldGamepad(GamepadButton.B);
        run.Runner.Step();
        Assert.Equal(MenuHints.HowToPlayGamepad, Body());
    }
}
