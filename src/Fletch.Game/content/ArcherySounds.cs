using Fletch.Engine.Audio;

namespace Fletch.Game.Content;

/// <summary>The shot's sounds, synthesised once with a fixed seed: draw creak, release twang, flight whoosh, hit.</summary>
public static class ArcherySounds
{
    const int Seed = 8;
    static AudioClip? draw, release, flight, hit;

    static Synth Synth => new(Seed);

    /// <summary>Limbs bending under the draw, unevenly as wood does; as long as the draw itself.</summary>
    public static AudioClip Draw => draw ??= Synth.Strain(0.75f, 70f, SoundBank.Peak);

    public static AudioClip Release => release ??= Synth.Twang(150f, 0.5f, SoundBank.Peak);

    public static AudioClip Flight => flight ??= Synth.Whoosh(0.45f, 300f, 2400f, SoundBank.Peak);

    /// <summary>An arrow into the boss: a bright knock that small speakers carry, over the low thud.</summary>
    public static AudioClip Hit => hit ??= Synth.Layer("hit", SoundBank.Peak,
        (Synth.Thud(0.3f, 80f, SoundBank.Peak), 0f, 0.6f), (Synth.Knock(560f, 0.16f, SoundBank.Peak), 0f, 1f));
}
