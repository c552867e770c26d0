using Fletch.Engine.Audio;

namespace Fletch.Game.Content;

/// <summary>The props' sounds, synthesised once with a fixed seed: the gong's long low ring and the chest lid's creak.</summary>
public static class PropSounds
{
    const int Seed = 16;
    static AudioClip? gong, lid;

    static Synth Synth => new(Seed);

    public static AudioClip Gong => gong ??= Synth.Twang(98f, 1.8f, 0.5f, variant: 3);

    public static AudioClip LidCreak => lid ??= Synth.Creak(0.5f, 30f, 0.25f, variant: 2);
}
