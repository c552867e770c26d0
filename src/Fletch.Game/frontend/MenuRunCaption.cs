/*
 * Writes the label once, at start, from the level PlayerStats holds; a later change of level does
 * not reach it.
 */
using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Progress;

namespace Fletch.Game.Frontend;

/// <summary>Tells, above the Continue/Restart choice, where the saved run stands.</summary>
public sealed class MenuRunCaption : Behaviour
{
    public TextLabel? label;

    protected override void OnStart()
    {
        if (label is null) return;
        int saved = PlayerStats.Instance?.CurrentLevel ?? 0;
        // Levels count from 0, so a saved 2 reads as stage 3; without a PlayerStats instance the
        // new-run text shows.
        label.Text = saved == 0
            ? "A new run starts at stage 1."
            : string.Format(CultureInfo.InvariantCulture, "Your run is at stage {0} of {1}.", saved + 1, LevelTemplates.Count);
    }
}
