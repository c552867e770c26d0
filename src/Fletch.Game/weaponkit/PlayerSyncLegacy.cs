using System.Collections;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// The clip-driven arms sync: the held clip-driven weapon writes a <see cref="WeaponState"/> and
/// the sync plays or cross-fades the matching clip of the weapon's <see cref="WeaponAnimations"/>
/// on the active arms' clip player. It plays the lowering and raising clips of a switch and
/// reports their ends. A state is applied when written, at creation, at start and on an arms
/// change, never every frame; a weapon that is no longer held is not replayed on new arms.
/// While it drives the arms, their animator (the other sync's) is switched off, so the two never
/// pose the same joints in one frame.
/// </summary>
public sealed class PlayerSyncLegacy : Behaviour
{
    static readonly ClassWide<PlayerSyncLegacy?> instance = ClassWide<PlayerSyncLegacy?>.ForObject();
    static readonly ClassWide<Action?> finishedDisabling = ClassWide<Action?>.ForWorld();
    static readonly ClassWide<Action?> finishedRaising = ClassWide<Action?>.ForWorld();
    static readonly ClassWide<Action<string>?> startRaising = ClassWide<Action<string>?>.ForWorld();

    const float DefaultFade = 0.3f;
    const float AimedFade = 0.2f;

    public ClipPlayer? myAnim;
    public WeaponsBaseLegacy? curWeapon;
    public WeaponState wpState = WeaponState.AimedIdle;
    public bool isSwitching;

    public static PlayerSyncLegacy? Instance => ActiveInstance.Get(instance);

    public static event Action? onFinishedDisablingAnimation
    {
        add => finishedDisabling.Value += value;
        remove => finishedDisabling.Value -= value;
    }

    public static event Action? onFinishedRaisingAnimation
    {
        add => finishedRaising.Value += value;
        remove => finishedRaising.Value -= value;
    }

    public static event Action<string>? onStartRaisingAnimation
    {
        add => startRaising.Value += value;
        remove => startRaising.Value -= value;
    }

    public WeaponState WpState
    {
        get => wpState;
        set
        {
            wpState = value;
            UpdateAnimation();
        }
    }

    public PlayerManager? pManager => PlayerManager.Instance;

    protected override void OnCreate()
    {
        instance.Value = this;
        myAnim = GetComponent<ClipPlayer>();
        UpdateAnimation();
    }

    protected override void OnStart() => UpdateAnimation();

    protected override void OnEnable() => PlayerManager.onUpdateArmsTemplate += UpdateAnimation;

    protected override void OnDisable() => PlayerManager.onUpdateArmsTemplate -= UpdateAnimation;

    public void UpdateCurrentWeapon(WeaponsBaseLegacy w) => curWeapon = w;

    public void UpdateCurrentAnimation(ClipPlayer a) => myAnim = a;

    public void UpdateAnimation()
    {
        if (curWeapon is null || myAnim is null || curWeapon.IsDestroyed || !curWeapon.SceneObject.ActiveInHierarchy) return;
        TakeTheArms(myAnim);
        var clips = curWeapon.weaponAnimations;
        switch (wpState)
        {
            case WeaponState.AimedIdle: CrossFade(clips.ADS_Idle, AimedFade); break;
            case WeaponState.AimedWalking: CrossFade(clips.ADS_Walk, AimedFade); break;
            case WeaponState.AimedFiring: Play(clips.ADS_Fire); break;
            case WeaponState.PrepareAiming: Play(clips.Arms_IdleToADS); break;
            case WeaponState.Idle: CrossFade(clips.Arms_Idle); break;
            case WeaponState.IdleUnloaded: break;
            case WeaponState.IdleLow: CrossFade(clips.Arms_IdleLow); break;
            case WeaponState.Walking: CrossFade(clips.Arms_Walk, DefaultFade); break;
            case WeaponState.Running: CrossFade(clips.Arms_Sprint, DefaultFade); break;
            case WeaponState.Firing: Play(clips.Arms_Fire); break;
            case WeaponState.Reloading:
                if (clips.Arms_Reload is not null)
                {
                    Play(clips.Arms_Reload);
                    curWeapon.StartRoutine(curWeapon.ReloadNormal());
                }
                break;
            case WeaponState.Lowering: StartRoutine(Lowering(clips.Arms_Lower)); break;
            case WeaponState.Raising: StartRoutine(Raising(clips.Arms_Raise)); break;
            case WeaponState.Swinging: Play(clips.Arms_Swing); break;
            case WeaponState.Spinning: CrossFade(clips.Arms_Spin); break;
            case WeaponState.Attacking: Play(clips.Arms_Attack); break;
            case WeaponState.Blocking: StartRoutine(Blocking()); break;
            case WeaponState.AttackMiss: Play(clips.Arms_Miss); break;
        }
    }

    // Entries left empty are skipped: the optional ones by design, the others because a weapon that lacks them does not use that state.

    // The arms' animator holds its pose while the clips play; the animator sync switches it back on.
    static void TakeTheArms(ClipPlayer player)
    {
        player.Enabled = true;
        if (player.GetComponent<Animator>() is { Enabled: true } animator) animator.Enabled = false;
    }

    void Play(AnimationClip? clip)
    {
        if (clip is not null) myAnim?.Play(clip.Name);
    }

    void CrossFade(AnimationClip? clip, float fade = DefaultFade)
    {
        if (clip is not null) myAnim?.CrossFade(clip.Name, fade);
    }

    IEnumerator Lowering(AnimationClip? clip)
    {
        if (isSwitching) yield break;
        isSwitching = true;
        Play(clip);
        if (clip is not null) yield return Wait.Seconds(clip.Length);
        isSwitching = false;
        finishedDisabling.Value?.Invoke();
    }

    IEnumerator Raising(AnimationClip? clip)
    {
        Play(clip);
        if (curWeapon?.weaponAnimations.Weapon_Raise is { } weaponRaise) startRaising.Value?.Invoke(weaponRaise.Name);
        if (clip is not null) yield return Wait.Seconds(clip.Length);
        finishedRaising.Value?.Invoke();
    }

    IEnumerator Blocking()
    {
        while (wpState == WeaponState.Blocking)
        {
            if (curWeapon is { blockHit: true } weapon)
            {
                var hit = weapon.weaponAnimations.Arms_BlockHit;
                Play(hit);
                if (hit is not null) yield return Wait.Seconds(hit.Length);
                weapon.blockHit = false;
            }
            else CrossFade(curWeapon?.weaponAnimations.Arms_BlockIdle);
            yield return null;
        }
        yield return null;
    }
}
