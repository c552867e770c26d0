/*
 * Builds a hidden settings page from code and returns the menu component that runs it. Build makes
 * the panel first, then the component, then the controls, storing each control and slider readout
 * in the component's fields, and only then binds their change events to its methods. The four
 * private helpers below place the rows, measuring from the panel's top edge, so both columns share
 * one set of sizes. Saved options are not read here; the controls start at fixed values.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Frontend;

namespace Fletch.Game.Scenes;

/// <summary>
/// The settings' Options page, "OptionsMenu": two columns, the window and the sound on the left
/// ("Fullscreen (F11)", "Master volume", "Effects volume", "Mute", "UI scale"), play on the
/// right ("Left-handed bow", "Ring values and patterns", "Aim while drawn", "Arc preview
/// (assist)"), Back at the bottom. Hidden when the scene starts; the settings' Options button
/// opens it.
/// </summary>
public static class OptionsPanel
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Offsets from this anchor run downward as negative y, while the Back button, anchored to
    /// Bottom, uses a positive y to sit above the lower edge.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    /// <summary>
    /// Column centres, as x offsets from the panel's middle. Half a column is 170, so the left one
    /// spans -360 to -20 and the right one 20 to 360, leaving a 40 gap between them and 40 at each
    /// side of the 800 wide panel.
    /// </summary>
    const float ColumnWidth = 340f, LeftColumn = -190f, RightColumn = 190f;

    /// <param name="style">Styles a text button as the rest of the menu's.</param>
    public static OptionsMenu Build(SceneObject root, FadeGroup settings, Component host, Action<Button> style)
    {
        var panel = UIFactory.Panel(root, "OptionsMenu", Centre, new(800f, 496f));
        var fade = panel.GetComponent<FadeGroup>()!;
        // Hiding takes both settings: zero alpha makes the page unseen, and BlocksInput goes off
        // with it so the unseen panel does not hold input over the middle of the screen.
        fade.Alpha = 0f;
        fade.BlocksInput = false;
        // The component goes on the host's object, not on the panel, and is handed both fade
        // groups, this page's and the settings page's.
        var menu = host.SceneObject.AddComponent<OptionsMenu>(m =>
        {
            m.optionsPanel = fade;
            m.settingsPanel = settings;
        });
        UIFactory.Label(panel, "Title", "Options", 40f, Top, new(500f, 52f), new(0f, -16f));

        Heading(panel, "WindowHeading", "Window and sound", LeftColumn, -78f);
        menu.fullscreen = Toggle(panel, "Fullscreen", "Fullscreen (F11)", LeftColumn, -114f);
        (menu.masterVolume, menu.masterValue) = Slider(panel, "MasterVolume", "Master volume", 0f, 1f, 1f, LeftColumn, -160f);
        (menu.effectsVolume, menu.effectsValue) = Slider(panel, "EffectsVolume", "Effects volume", 0f, 1f, 1f, LeftColumn, -228f);
        menu.mute = Toggle(panel, "Mute", "Mute", LeftColumn, -290f);
        (menu.uiScale, menu.uiScaleValue) = Slider(panel, "UiScale", "UI scale", Progress.PlayerOptions.MinUiScale,
            Progress.PlayerOptions.MaxUiScale, 1f, LeftColumn, -336f);

        Heading(panel, "PlayHeading", "Play", RightColumn, -78f);
        menu.leftHanded = Toggle(panel, "LeftHanded", "Left-handed bow", RightColumn, -114f);
        menu.ringCues = Toggle(panel, "RingCues", "Ring values and patterns", RightColumn, -160f);
        (menu.drawSensitivity, menu.drawSensitivityValue) = Slider(panel, "DrawSensitivity", "Aim while drawn",
            Progress.PlayerOptions.MinDrawSensitivity, Progress.PlayerOptions.MaxDrawSensitivity, 1f, RightColumn, -206f);
        Hint(panel, "DrawSensitivityHint", "How far the view turns with the bow drawn.", RightColumn, -262f);
        menu.arcPreview = Toggle(panel, "ArcPreview", "Arc preview (assist)", RightColumn, -290f);
        Hint(panel, "ArcPreviewHint", "Shows the arrow's path; runs with it are marked assisted.", RightColumn, -326f, 2);

        // Binding comes after every control is stored, so no handler can be reached through these
        // events while a control field is still unset.
        menu.fullscreen.OnValueChanged.Bind(menu, nameof(OptionsMenu.FullscreenChanged));
        menu.masterVolume.OnValueChanged.Bind(menu, nameof(OptionsMenu.MasterChanged));
        menu.effectsVolume.OnValueChanged.Bind(menu, nameof(OptionsMenu.EffectsChanged));
        menu.mute.OnValueChanged.Bind(menu, nameof(OptionsMenu.MuteChanged));
        menu.uiScale.OnValueChanged.Bind(menu, nameof(OptionsMenu.UiScaleChanged));
        menu.leftHanded.OnValueChanged.Bind(menu, nameof(OptionsMenu.LeftHandedChanged));
        menu.ringCues.OnValueChanged.Bind(menu, nameof(OptionsMenu.RingCuesChanged));
        menu.drawSensitivity.OnValueChanged.Bind(menu, nameof(OptionsMenu.DrawSensitivityChanged));
        menu.arcPreview.OnValueChanged.Bind(menu, nameof(OptionsMenu.ArcPreviewChanged));

        var back = UIFactory.Button(panel, "BackButton", "Back", Bottom, new(200f, 56f), new(0f, 24f));
        style(back);
        back.OnClick.Bind(menu, nameof(OptionsMenu.Back));
        return menu;
    }

    static void Heading(SceneObject panel, string name, string text, float x, float y) =>
        UIFactory.Label(panel, name, text, 22f, Top, new(ColumnWidth, 30f), new(x, y), TextAnchor.MiddleLeft).Color = UIFactory.Accent;

    /// <summary>
    /// Starts switched off, whatever the player's saved choice.
    /// </summary>
    static Toggle Toggle(SceneObject panel, string name, string caption, float x, float y) =>
        UIFactory.Toggle(panel, name, caption, false, Top, new(ColumnWidth, 34f), new(x, y));

    /// <summary>
    /// Returns the slider first, then its readout, and callers unpack them in that order. The
    /// readout starts empty.
    /// </summary>
    static (Slider, TextLabel) Slider(SceneObject panel, string name, string caption, float min, float max, float value, float x, float y)
    {
        UIFactory.Label(panel, name + "Caption", caption, 20f, Top, new(ColumnWidth - 100f, 28f), new(x - 50f, y), TextAnchor.MiddleLeft);
        // Caption and readout share one row: 240 for the caption plus 100 here fill the 340
        // column.
        var readout = UIFactory.Label(panel, name + "Value", "", 20f, Top, new(100f, 28f), new(x + ColumnWidth / 2f - 50f, y), TextAnchor.MiddleRight);
        readout.Color = UIFactory.Accent;
        var slider = UIFactory.Slider(panel, name, min, max, value, Top, new(ColumnWidth, 22f), new(x, y - 34f));
        return (slider, readout);
    }

    /// <summary>
    /// Height grows by 20 per line, so a text that wraps to two lines must pass 2 to get 40.
    /// </summary>
    static void Hint(SceneObject panel, string name, string text, float x, float y, int lines = 1) =>
        UIFactory.Label(panel, name, text, 15f, Top, new(ColumnWidth, 20f * lines), new(x, y), TextAnchor.UpperLeft).Color = Palette.SoftText;
}
