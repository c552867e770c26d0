/*
 * Carries an animator-driven weapon from being taken to being put away, leaving its actual
 * behaviour to subclasses. The public flags are the shared state: OnEnable resets the ones that
 * gate use before registering with the sync, and the per-frame hooks work from them. DisableWeapon
 * leaves the component enabled, so the hooks keep running afterwards and must check disableWeapon
 * themselves.
 */
using System.Collections;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// The animator-driven weapon base. Taken (enabled), the weapon hands its arms controller to
/// the animator sync, which raises it; every frame it runs the concrete weapon's input, aim and
/// animator hooks, and the sync copies its flags into the arms' parameters. "DisableWeapon"
/// stops it and its routines and starts the arms' lowering.
/// </summary>
public abstract class WeaponsBaseAnimator : Behaviour
{
    public WeaponType wpType;
    public AnimatorController? properArmsAnimation;
    public AudioClip? TakeSound;
    public AudioClip? FireSound;
    public AudioSource? Source;
    public List<Animator> myAnims = [];
    public bool disableWeapon;
    public bool isReloading;
    public bool canFire = true;
    public bool isFiring, firePressed, isAimed;
    public bool isStriking, isStrikingMiss, isSwingingRight, isSwingingLeft, isSpinning, isBlocking, blockHit, isThrowing, isSpearLow;

    public WeaponType WpType => wpType;
    public bool IsFiring => isFiring;
    public bool FirePressed => firePressed;
    public bool IsAimed => isAimed;
    /// <summary>
    /// Reports the flag alone: isReloading does not affect it, so a weapon that must not fire
    /// during a reload has to clear canFire too.
    /// </summary>
    public bool CanFire => canFire;
    public bool IsSwingingRight => isSwingingRight;
    public bool IsSwingingLeft => isSwingingLeft;
    public bool IsSpinning => isSpinning;
    public bool BlockHit => blockHit;
    /// <summary>
    /// Virtual from here on, so a weapon can derive these answers from something other than the
    /// plain flags.
    /// </summary>
    public virtual bool IsStriking => isStriking;
    public virtual bool IsStrikingMiss => isStrikingMiss;
    public virtual bool IsBlocking => isBlocking;
    public virtual bool IsThrowing => isThrowing;
    public virtual bool IsSpearLow => isSpearLow;
    public PlayerSyncAnimator? playerSync => PlayerSyncAnimator.Instance;
    public PlayerManager? playerManager => PlayerManager.Instance;

    protected override void OnCreate()
    {
        Source = GetComponent<AudioSource>();
        disableWeapon = false;
        var animators = GetComponentsInChildren<Animator>(includeInactive: true);
        // With no animator found, a list filled beforehand is kept.
        if (animators.Length > 0) myAnims = [.. animators];
    }

    protected override void OnEnable()
    {
        Source?.PlayOneShot(TakeSound);
        canFire = true;
        disableWeapon = false;
        // DisableWeapon can stop a reload routine before it clears this flag, so it is cleared on
        // each take.
        isReloading = false;
        playerSync?.UpdateCurrentGun(this);
    }

    protected override void OnDisable() => disableWeapon = false;

    protected override void OnFrame()
    {
        // Input runs first, so the later hooks see flags set this frame.
        InputUpdate();
        Aim();
        UpdateAnimatorParameters();
    }

    protected abstract void InputUpdate();

    protected virtual void UpdateAnimatorParameters() { }

    protected virtual void Aim() { }

    public virtual void DisableWeapon()
    {
        canFire = false;
        disableWeapon = true;
        StopAllRoutines();
        playerSync?.TriggerLowerGunAnimation();
    }

    /// <summary>
    /// Waits by clip length, not animator state: a 1.5-second clip waits 1.5 seconds, and a null
    /// clip ends at once.
    /// </summary>
    public IEnumerator WaitAnimationFinish(AnimationClip? clip)
    {
        if (clip is not null) yield return Wait.Seconds(clip.Length);
    }
}
