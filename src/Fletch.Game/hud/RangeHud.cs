using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;
using Fletch.Game.Weaponkit;

namespace Fletch.Game.Hud;

/// <summary>
/// The free range's HUD: the held weapon's name (or "Switching..." while the arms change it) and
/// the arrows left in the quiver, while the walker is in play. Texts are rebuilt only when what they show changes.
/// </summary>
public sealed class RangeHud : Behaviour
{
    public TextElement? weaponLabel;
    public TextElement? quiverLabel;
    public AmmoCnt? quiver;

    /// <summary>Shown while the walker (the quiver's object) is in play.</summary>
    public FadeGroup? walkerHud;

    WeaponId? shownWeapon;
    bool shownSwitching;
    int shownArrows = int.MinValue;

    protected override void OnLateFrame()
    {
        if (walkerHud is not null && quiver is not null)
        {
            float alpha = quiver.SceneObject.ActiveInHierarchy ? 1f : 0f;
            if (walkerHud.Alpha != alpha) walkerHud.Alpha = alpha;
        }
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
