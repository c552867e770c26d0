using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Game.Frontend;

/// <summary>
/// Remembers, for the rest of the process, that the player accepted the advertisement-targeting
/// notice, so coming back to the menu from a level does not ask again. Nothing is stored: the next
/// launch shows the notice until it is accepted.
/// </summary>
public sealed class MenuAdsNotice : Behaviour
{
    /// <summary>Accepted since the process started (class-wide: it outlives scene loads).</summary>
    public static bool AcceptedThisRun { get; set; }

    public FadeGroup? panel;

    protected override void OnCreate()
    {
        if (!AcceptedThisRun || panel is null) return;
        panel.Alpha = 0f;
        panel.BlocksInput = false;
        panel.Interactable = false;
    }

    /// <summary>Bound to the notice's accept control beside the menu's own handler.</summary>
    public void Remember() => AcceptedThisRun = true;
}
