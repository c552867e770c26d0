namespace Fletch.Game.Weaponkit;

/// <summary>The kind of an animator-driven weapon; the arms sync picks the animator parameters it drives by it.</summary>
public enum WeaponType
{
    Bow = 0,
    Crossbow = 1,
    Bludgeoning = 2,
    Spear = 3,
}
