using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;
using Fletch.Game.Weaponkit;

namespace Fletch.Game.Hud;

/// <summary>
/// The free range's HUD: the held weapon's name (or "Switching..." while the arms change it) and
/// the arrows left in the quiver. Texts are rebuilt only when what they show changes.
/// </summary>
public sealed class RangeHud : Behaviour
{
    public TextElement? weaponLabel;
    public TextElement? quiverLabel;
    public AmmoCnt? quiver;

    WeaponId? shownWeapon;
    bool shownSwitching;
    int shownArrows = int.MinValue;

    protected override void OnLateFrame()
    {
        var manager = PlayerManager.Instance;
        var weapon = manager?.equippedWeapon;
        bool switching = manager?.isSwitching ?? false;
        if (weaponLabel is not null && (weapon != shownWeapon || switching != shownSwitching))
        {
            shownWeapon = weapon;
            shownSwitching = switching;
            weaponLabel.Text = switching ? "Switching..." : weapon?.weaponName ?? "";
        }
        int arrows = quiver?.arrowQuiver ?? 0;
        if (quiverLabel is not null && arrows != shownArrows)
        {
            shownArrows = arrows;
            quiverLabel.Text = arrows.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
