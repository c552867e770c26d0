using Fletch.Engine.Core;

namespace Fletch.Game.Weaponkit;

/// <summary>Names a kit weapon: its id, matched against a display's, and the name the range's HUD shows.</summary>
public sealed class WeaponId : Behaviour
{
    public int weaponID;
    public string weaponName = "";
}
