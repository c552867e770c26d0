using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Game.Frontend;

namespace Fletch.Game.Content;

/// <summary>The scene's control clicks: one object with its own source, hooked to every button and toggle at start.</summary>
public static class UiSounds
{
    /// <summary>Clicks sit under the shot's sounds: heard, never startling.</summary>
    public const float ClickVolume = 0.45f;

    public static UiClickSounds Add(World world)
    {
        var sounds = world.CreateObject("UiSounds");
        var source = sounds.AddComponent<AudioSource>(s =>
        {
            s.Volume = ClickVolume;
            s.Mix = AudioMix.Interface; // under the master volume, not the effects one
        });
        return sounds.AddComponent<UiClickSounds>(c =>
        {
            c.clickClip = FeedbackSounds.UiClick;
            c.audioSource = source;
        });
    }
}
