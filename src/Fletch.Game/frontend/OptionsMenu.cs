using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Progress;

namespace Fletch.Game.Frontend;

/// <summary>
/// The Options page of the settings: window, sound, interface and play options, each stored the
/// moment it changes (keys in <see cref="SettingsKeys"/>). Sound applies at once; the UI scale
/// applies when the pointer lets go of its slider (a panel growing under a dragged handle would
/// run away from it); the play options reach the next level. Opened from the settings panel,
/// which it hides while it shows, and closed by Back.
/// </summary>
public sealed class OptionsMenu : Behaviour
{
    public FadeGroup? optionsPanel;
    public FadeGroup? settingsPanel;

    public Toggle? fullscreen;
    public Slider? masterVolume;
    public Slider? effectsVolume;
    public Toggle? mute;
    public Slider? uiScale;
    public Toggle? leftHanded;
    public Toggle? ringCues;
    public Slider? drawSensitivity;
    public Toggle? arcPreview;

    public TextLabel? masterValue;
    public TextLabel? effectsValue;
    public TextLabel? uiScaleValue;
    public TextLabel? drawSensitivityValue;

    bool uiScalePending;

    protected override void OnStart()
    {
        var s = Settings;
        var log = Log;
        fullscreen?.SetIsOnWithoutNotify(RequireWorld().Window.Fullscreen);
        masterVolume?.SetValueWithoutNotify(PlayerOptions.MasterVolume(s, log));
        effectsVolume?.SetValueWithoutNotify(PlayerOptions.EffectsVolume(s, log));
        mute?.SetIsOnWithoutNotify(PlayerOptions.Muted(s, log));
        uiScale?.SetValueWithoutNotify(PlayerOptions.UiScale(s, log));
        leftHanded?.SetIsOnWithoutNotify(PlayerOptions.LeftHanded(s, log));
        ringCues?.SetIsOnWithoutNotify(PlayerOptions.RingCues(s, log));
        drawSensitivity?.SetValueWithoutNotify(PlayerOptions.DrawSensitivity(s, log));
        arcPreview?.SetIsOnWithoutNotify(PlayerOptions.ArcPreview(s, log));
        ShowValues();
    }

    protected override void OnFrame()
    {
        var window = RequireWorld().Window;
        // F11 flips fullscreen behind the page's back: keep the toggle honest.
        if (fullscreen is not null && fullscreen.IsOn != window.Fullscreen) fullscreen.SetIsOnWithoutNotify(window.Fullscreen);
        if (uiScalePending && !Input.GetPointerButton(0))
        {
            uiScalePending = false;
            RequireWorld().UI.ScaleFactor = PlayerOptions.UiScale(Settings, Log);
        }
    }

    public void Open()
    {
        Show(optionsPanel, true);
        Show(settingsPanel, false);
    }

    public void Back()
    {
        Show(optionsPanel, false);
        Show(settingsPanel, true);
    }

    public void FullscreenChanged(bool on)
    {
        PlayerOptions.SetFlag(Settings, SettingsKeys.Fullscreen, on);
        RequireWorld().Window.Fullscreen = on;
    }

    public void MasterChanged(float value)
    {
        Settings.SetFloat(SettingsKeys.MasterVolume, value);
        RequireWorld().Audio.MasterVolume = value;
        ShowValues();
    }

    public void EffectsChanged(float value)
    {
        Settings.SetFloat(SettingsKeys.EffectsVolume, value);
        RequireWorld().Audio.EffectsVolume = value;
        ShowValues();
    }

    public void MuteChanged(bool on)
    {
        PlayerOptions.SetFlag(Settings, SettingsKeys.Mute, on);
        RequireWorld().Audio.Muted = on;
    }

    public void UiScaleChanged(float value)
    {
        // Whole steps of 5 %, so the stored scale reads as the label says.
        float stepped = MathF.Round(value * 20f, MidpointRounding.AwayFromZero) / 20f;
        Settings.SetFloat(SettingsKeys.UiScale, stepped);
        uiScalePending = true;
        ShowValues();
    }

    public void LeftHandedChanged(bool on) => PlayerOptions.SetFlag(Settings, SettingsKeys.LeftHanded, on);

    public void RingCuesChanged(bool on) => PlayerOptions.SetFlag(Settings, SettingsKeys.RingCues, on);

    public void ArcPreviewChanged(bool on) => PlayerOptions.SetFlag(Settings, SettingsKeys.ArcPreview, on);

    public void DrawSensitivityChanged(float value)
    {
        Settings.SetFloat(SettingsKeys.DrawSensitivity, MathF.Round(value * 20f, MidpointRounding.AwayFromZero) / 20f);
        ShowValues();
    }

    void ShowValues()
    {
        var s = Settings;
        var log = Log;
        SetText(masterValue, Percent(PlayerOptions.MasterVolume(s, log)));
        SetText(effectsValue, Percent(PlayerOptions.EffectsVolume(s, log)));
        SetText(uiScaleValue, Percent(PlayerOptions.UiScale(s, log)));
        SetText(drawSensitivityValue, PlayerOptions.DrawSensitivity(s, log).ToString("0.00", CultureInfo.InvariantCulture) + "×");
    }

    static string Percent(float value) => MathF.Round(value * 100f, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + " %";

    // Labels are rebuilt only when their text changes.
    static void SetText(TextLabel? label, string text)
    {
        if (label is not null && label.Text != text) label.Text = text;
    }

    static void Show(FadeGroup? group, bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1f : 0f;
        group.BlocksInput = shown;
    }
}
