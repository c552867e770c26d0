using Fletch.Engine.Audio;

namespace Fletch.Game.Content;

/// <summary>
/// Every sound of the game, synthesised once with a fixed seed and listed with the length it is
/// meant to have. All peak at <see cref="Peak"/> (−3 dBFS): each clip is as loud as it can be
/// without clipping, and the sources' volumes set the balance between them.
/// </summary>
public static class SoundBank
{
    /// <summary>−3 dBFS.</summary>
    public const float Peak = 0.708f;

    const int Seed = 15;
    const int Variants = 4;

    static AudioClip? boardLoose, ignite;
    static AudioClip? glassShatter, clayShatter, woodCrack, chainRattle, splash, fireCrackle, wingFlaps, metalClank;
    static AudioClip? landingThud, emptyBowClick, crossbowThunk, volleyWhoosh;
    static AudioClip[]? footstepsGrass, footstepsGravel, footstepsWood;
    static SoundBankEntry[]? entries;

    static Synth Synth => new(Seed);

    /// <summary>A bottle bursting: a crash and bright shards ringing on.</summary>
    public static AudioClip GlassShatter => glassShatter ??= Synth.Shatter(0.6f, 2500f, 7500f, 34, 0.07f, Peak);

    /// <summary>A pot breaking: a dull knock and short, low shards.</summary>
    public static AudioClip ClayShatter => clayShatter ??= Synth.Layer("clay shatter", Peak,
        (Synth.Shatter(0.4f, 350f, 1500f, 18, 0.008f, Peak), 0f, 1f), (Synth.Thud(0.2f, 110f, Peak), 0f, 0.6f));

    /// <summary>A plank splitting: a brittle crack over a hollow wooden knock.</summary>
    public static AudioClip WoodCrack => woodCrack ??= Synth.Layer("wood crack", Peak,
        (Synth.Crack(0.4f, Peak), 0f, 1f), (Synth.Knock(300f, 0.2f, Peak), 0f, 0.7f));

    public static AudioClip ChainRattle => chainRattle ??= Synth.Rattle(0.7f, 16, 2200f, Peak);

    public static AudioClip Splash => splash ??= Synth.Splash(0.8f, 26, Peak);

    /// <summary>A board torn off its chains: the plank cracks and the links rattle loose.</summary>
    public static AudioClip BoardLoose => boardLoose ??= Synth.Layer("board loose", Peak, (WoodCrack, 0f, 1f), (ChainRattle, 0.04f, 0.6f));

    /// <summary>Straw catching fire: a rush of flame into the first crackles.</summary>
    public static AudioClip Ignite => ignite ??= Synth.Layer("ignite", Peak,
        (Synth.Whoosh(0.6f, 180f, 1600f, Peak, 7), 0f, 1f), (Synth.Crunch(0.7f, 2500f, 45f, 0.01f, Peak, 5), 0.1f, 0.6f));

    /// <summary>A burning target: loops seamlessly.</summary>
    public static AudioClip FireCrackle => fireCrackle ??= Synth.Fire(3f, 14f, Peak);

    /// <summary>A bird taking off.</summary>
    public static AudioClip WingFlaps => wingFlaps ??= Synth.Flaps(0.7f, 9f, Peak);

    /// <summary>Iron struck: a turret's fittings, a crossbow's latch.</summary>
    public static AudioClip MetalClank => metalClank ??= Synth.Clank(300f, 0.6f, Peak);

    /// <summary>Steps on grass: soft, long, high grains. Several, so no two steps in a row sound alike.</summary>
    public static AudioClip[] FootstepsGrass => footstepsGrass ??= Steps(v => Synth.Crunch(0.2f, 4200f, 2500f, 0.012f, Peak, v));

    /// <summary>Steps on gravel: fewer, crisper, lower grains.</summary>
    public static AudioClip[] FootstepsGravel => footstepsGravel ??= Steps(v => Synth.Crunch(0.22f, 1800f, 600f, 0.003f, Peak, v));

    /// <summary>Steps on boards: a hollow heel knock and a lighter toe.</summary>
    public static AudioClip[] FootstepsWood => footstepsWood ??= Steps(v => Synth.Layer("footstep wood", Peak,
        (Synth.Knock(170f + 15f * v, 0.12f, Peak, v), 0f, 1f), (Synth.Knock(260f + 10f * v, 0.09f, Peak, v + 10), 0.07f, 0.5f)));

    /// <summary>Coming down after a fall: a heavy thud with some grit.</summary>
    public static AudioClip LandingThud => landingThud ??= Synth.Layer("landing thud", Peak,
        (Synth.Thud(0.35f, 60f, Peak), 0f, 1f), (Synth.Crunch(0.25f, 1500f, 700f, 0.004f, Peak), 0f, 0.35f));

    /// <summary>A draw with no arrow: the string's dry click on the bare rest.</summary>
    public static AudioClip EmptyBowClick => emptyBowClick ??= Synth.Layer("empty bow click", Peak,
        (Synth.Knock(1600f, 0.05f, Peak), 0f, 1f), (Synth.Click(0.02f, 3000f, Peak), 0f, 0.5f));

    /// <summary>A crossbow loosing: the stock's thump, the latch and a short, stiff twang.</summary>
    public static AudioClip CrossbowThunk => crossbowThunk ??= Synth.Layer("crossbow thunk", Peak,
        (Synth.Thud(0.22f, 95f, Peak), 0f, 1f), (Synth.Knock(420f, 0.16f, Peak), 0f, 0.7f), (Synth.Twang(120f, 0.3f, Peak), 0.005f, 0.35f));

    /// <summary>A formation's arrows leaving at once: six whooshes a little apart.</summary>
    public static AudioClip VolleyWhoosh => volleyWhoosh ??= BuildVolley();

    /// <summary>Every sound of the game with its intended length.</summary>
    public static IReadOnlyList<SoundBankEntry> Entries => entries ??= BuildEntries();

    static AudioClip[] Steps(Func<int, AudioClip> make)
    {
        var clips = new AudioClip[Variants];
        for (int v = 0; v < Variants; v++) clips[v] = make(v);
        return clips;
    }

    static AudioClip BuildVolley()
    {
        var synth = Synth;
        var layers = new (AudioClip, float, float)[6];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = (synth.Whoosh(0.45f + 0.05f * (i % 3), 250f + 40f * i, 2000f + 150f * i, Peak, i), 0.035f * i, 1f - 0.08f * i);
        return synth.Layer("volley whoosh", Peak, layers);
    }

    static SoundBankEntry[] BuildEntries()
    {
        var list = new List<SoundBankEntry>
        {
            new("draw creak", ArcherySounds.Draw, 0.5f, 1f),
            new("release twang", ArcherySounds.Release, 0.3f, 0.8f),
            new("arrow flight", ArcherySounds.Flight, 0.3f, 0.7f),
            new("hit", ArcherySounds.Hit, 0.2f, 0.5f),
            new("arrow stick", FeedbackSounds.ArrowStick, 0.08f, 0.3f),
            new("score 100", FeedbackSounds.ScoreLayer(100)!, 0.3f, 0.9f),
            new("score 250", FeedbackSounds.ScoreLayer(250)!, 0.3f, 0.9f),
            new("score 500", FeedbackSounds.ScoreLayer(500)!, 0.3f, 1f),
            new("ui click", FeedbackSounds.UiClick, 0.01f, 0.06f),
            new("glass shatter", GlassShatter, 0.3f, 0.8f),
            new("clay shatter", ClayShatter, 0.2f, 0.6f),
            new("wood crack", WoodCrack, 0.2f, 0.6f),
            new("chain rattle", ChainRattle, 0.3f, 1f),
            new("splash", Splash, 0.4f, 1.2f),
            new("fire crackle", FireCrackle, 1.5f, 4f, Loops: true),
            new("board loose", BoardLoose, 0.4f, 1.2f),
            new("ignite", Ignite, 0.5f, 1.5f),
            new("wing flaps", WingFlaps, 0.3f, 1.2f),
            new("metal clank", MetalClank, 0.3f, 1f),
            new("landing thud", LandingThud, 0.2f, 0.5f),
            new("empty bow click", EmptyBowClick, 0.03f, 0.15f),
            new("crossbow thunk", CrossbowThunk, 0.15f, 0.45f),
            new("volley whoosh", VolleyWhoosh, 0.5f, 1.2f),
        };
        for (int v = 0; v < Variants; v++)
        {
            list.Add(new($"footstep grass {v}", FootstepsGrass[v], 0.1f, 0.3f));
            list.Add(new($"footstep gravel {v}", FootstepsGravel[v], 0.1f, 0.3f));
            list.Add(new($"footstep wood {v}", FootstepsWood[v], 0.1f, 0.3f));
        }
        return list.ToArray();
    }
}
