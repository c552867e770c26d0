using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Game.Frontend;

/// <summary>
/// Remembers, for the rest of the run, that the player accepted the advertisement-targeting
/// notice, so coming back to the menu from a level does not ask again. Nothing is stored: the next
/// launch shows the notice until it is accepted.
/// </summary>
public sealed class MenuAdsNotice : Behaviour
{
    static readonly ClassWide<bool> accepted = ClassWide<bool>.ForWorld();

    /// <summary>Accepted since the run started (class-wide: it outlives scene loads, and ends with its world).</summary>
    public static bool AcceptedThisRun
    {
        get => accepted.Value;
        set => accepted.Value = value;
    }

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
