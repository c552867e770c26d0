using Fletch.Engine.Audio;

namespace Fletch.Game.Content;

/// <summary>
/// The sounds that tell a player what happened: a rising chime for a scoring band (higher bands
/// climb further), a soft impact for an arrow sticking in ground, straw or bark, and the UI's click.
/// </summary>
public static class FeedbackSounds
{
    const int Seed = 14;
    static AudioClip? stick, click, score100, score250, score500;

    static Synth Synth => new(Seed);

    /// <summary>The chime for a band's points: one note for 100, two rising for 250, three for 500; none for 0.</summary>
    public static AudioClip? ScoreLayer(int points) => points switch
    {
        >= 500 => score500 ??= Rising("score 500", 3),
        >= 250 => score250 ??= Rising("score 250", 2),
        >= 100 => score100 ??= Rising("score 100", 1),
        _ => null,
    };

    /// <summary>An arrow burying its point: a short muffled thump with a little grit.</summary>
    public static AudioClip ArrowStick => stick ??= Synth.Layer("arrow stick", SoundBank.Peak,
        (Synth.Thud(0.14f, 140f, SoundBank.Peak), 0f, 1f), (Synth.Crunch(0.1f, 1400f, 900f, 0.003f, SoundBank.Peak), 0f, 0.3f));

    public static AudioClip UiClick => click ??= Synth.Click(0.025f, 2200f, SoundBank.Peak);

    static AudioClip Rising(string name, int notes)
    {
        // A major arpeggio from E5; each band adds the next note up.
        ReadOnlySpan<float> pitches = [659.3f, 830.6f, 987.8f];
        var synth = Synth;
        var layers = new (AudioClip, float, float)[notes];
        for (int i = 0; i < notes; i++) layers[i] = (synth.Chime(pitches[i], 0.5f, SoundBank.Peak, i), 0.08f * i, 1f);
        return synth.Layer(name, SoundBank.Peak, layers);
    }
}
