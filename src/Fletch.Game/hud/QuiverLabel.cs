using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;

namespace Fletch.Game.Hud;

/// <summary>
/// Shows the quiver's count ("Quiver 12"), or "Quiver empty" once the bow has gone dry. The
/// text is rebuilt only when the count or the state changes.
/// </summary>
public class QuiverLabel : Behaviour
{
    public AmmoCnt? quiver;
    public TextElement? label;

    int shownCount = int.MinValue;
    bool shownDry;

    protected override void OnFrame()
    {
        if (quiver is null || label is null) return;
        int count = quiver.arrowQuiver;
        bool dry = !AmmoCnt.canFire;
        if (count == shownCount && dry == shownDry) return;
        shownCount = count;
        shownDry = dry;
        label.Text = dry ? "Quiver empty" : $"Quiver {count}";
    }
}
