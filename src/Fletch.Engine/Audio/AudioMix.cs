namespace Fletch.Engine.Audio;

/// <summary>Which of the player's volume controls a source answers to, beside the master volume.</summary>
public enum AudioMix
{
    /// <summary>The game's sounds: the bow, arrows, targets, props. Follows the effects volume.</summary>
    Effects,

    /// <summary>Clicks of the menus: the master volume and mute only.</summary>
    Interface,
}
