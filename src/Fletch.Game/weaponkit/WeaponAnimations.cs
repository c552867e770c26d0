using Fletch.Engine.Animation;
using Fletch.Engine.Core;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// A clip-driven weapon's clips, held by value. The arms entries are played by name on the arms'
/// clip player; the weapon entries on the weapon's own players. Any entry may be empty.
/// </summary>
[CloneAsValue]
public sealed class WeaponAnimations
{
    public AnimationClip? Arms_Idle, Arms_IdleToADS, Arms_Walk, Arms_Sprint, Arms_Fire, Arms_Lower, Arms_Raise, Arms_Reload;
    public AnimationClip? Arms_BlockIdle, Arms_BlockHit, Arms_Attack, Arms_Swing, Arms_Miss, Arms_Spin, Arms_IdleLow;
    public AnimationClip? ADS_Idle, ADS_Walk, ADS_Fire;

    public AnimationClip? Weapon_Idle, Weapon_IdleUnloaded, Weapon_IdleToADS, Weapon_Fire, Weapon_Reload, Weapon_ADS_Idle, Weapon_ADS_Fire;
    public AnimationClip? Weapon_Walk, Weapon_Sprint, Weapon_Raise, Weapon_Lower, Weapon_Attack, Weapon_Miss, Weapon_Spin, Weapon_Block, Weapon_BlockHit;
}
