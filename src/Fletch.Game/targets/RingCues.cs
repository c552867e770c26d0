using Fletch.Engine.Core;
using Fletch.Game.Progress;

namespace Fletch.Game.Targets;

/// <summary>
/// Shows a board's colour-free cues (its ring values and band patterns, <see cref="marks"/>)
/// when the stored ring-cues option is on; they stay hidden otherwise, as the board always was.
/// </summary>
public sealed class RingCues : Behaviour
{
    public SceneObject? marks;

    protected override void OnStart() => marks?.SetActive(PlayerOptions.RingCues(Settings, Log));

    /// <summary>The band's name for the hit label: what a player who cannot tell the colours apart reads.</summary>
    public static string BandWord(int points) => points switch
    {
        500 => "gold",
        250 => "red",
        100 => "blue",
        _ => "outer",
    };
}
