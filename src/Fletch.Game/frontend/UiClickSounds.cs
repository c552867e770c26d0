using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Game.Frontend;

/// <summary>
/// Clicks for the scene's controls: at start it hooks every button and toggle in the scene,
/// active or not, so each press and each toggle change plays <see cref="clickClip"/> once.
/// </summary>
public sealed class UiClickSounds : Behaviour
{
    public AudioClip? clickClip;
    public AudioSource? audioSource;

    readonly List<Button> buttons = [];
    readonly List<Toggle> toggles = [];
    Action? onClick;
    Action<bool>? onToggle;

    protected override void OnStart()
    {
        audioSource ??= GetComponent<AudioSource>();
        onClick = Play;
        onToggle = _ => Play();
        var world = RequireWorld();
        foreach (var button in world.FindObjectsOfType<Button>(includeInactive: true))
        {
            button.OnClick.AddListener(onClick);
            buttons.Add(button);
        }
        foreach (var toggle in world.FindObjectsOfType<Toggle>(includeInactive: true))
        {
            toggle.OnValueChanged.AddListener(onToggle);
            toggles.Add(toggle);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var button in buttons) button.OnClick.RemoveListener(onClick!);
        foreach (var toggle in toggles) toggle.OnValueChanged.RemoveListener(onToggle!);
    }

    void Play() => audioSource?.PlayOneShot(clickClip);
}
