using Fletch.Engine.Audio;

namespace Fletch.Game.Content;

/// <summary>The shot's sounds, synthesised once with a fixed seed: draw creak, release twang, flight whoosh, hit thud.</summary>
public static class ArcherySounds
{
    const int Seed = 8;
    static AudioClip? draw, release, flight, hit;

    static Synth Synth => new(Seed);

    /// <summary>Limbs bending under the draw; as long as the draw itself.</summary>
    public static AudioClip Draw => draw ??= Synth.Creak(0.75f, 48f, 0.22f);

    public static AudioClip Release => release ??= Synth.Twang(150f, 0.5f, 0.42f);

    public static AudioClip Flight => flight ??= Synth.Whoosh(0.45f, 300f, 2400f, 0.2f);

    public static AudioClip Hit => hit ??= Synth.Thud(0.3f, 80f, 0.55f);
}
