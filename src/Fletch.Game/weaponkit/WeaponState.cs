namespace Fletch.Game.Weaponkit;

/// <summary>What a clip-driven weapon is doing; the clip-driven arms sync plays the arms clip that goes with it.</summary>
public enum WeaponState
{
    AimedIdle = 0,
    AimedWalking = 1,
    AimedFiring = 2,
    PrepareAiming = 3,
    Idle = 4,
    IdleUnloaded = 5,
    IdleLow = 6,
    Walking = 7,
    Running = 8,
    Firing = 9,
    Reloading = 10,
    Lowering = 11,
    Raising = 12,
    Swinging = 13,
    Spinning = 14,
    Attacking = 15,
    Blocking = 16,
    AttackMiss = 17,
}
