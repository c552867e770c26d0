using Fletch.Engine.Animation;
using Fletch.Engine.Core;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// The animator-driven arms sync, on an arms model beside its animator: every frame it copies the
/// held weapon's flags into the arms' parameters, fires triggers when asked, watches the states
/// "Lower" and "Raise" of a switch and reports each at 90 % of its length, and relays the arms
/// clips' events to the weapon below the arms as messages. Each arms model may carry one; the
/// one on the arms in view is the instance weapons reach.
/// </summary>
public sealed class PlayerSyncAnimator : Behaviour
{
    static readonly ClassWide<PlayerSyncAnimator?> instance = ClassWide<PlayerSyncAnimator?>.ForObject();
    static readonly ClassWide<Action?> finishedDisabling = ClassWide<Action?>.ForWorld();
    static readonly ClassWide<Action?> finishedRaising = ClassWide<Action?>.ForWorld();

    const float PhaseEnd = 0.9f;

    public Animator? curAnim;
    public WeaponsBaseAnimator? curWeapon;
    public bool isLoweringGun;
    public bool isRaisingGun;

    /// <summary>The sync weapons reach; when there is none (or it is gone) the scene is searched for an active one.</summary>
    public static PlayerSyncAnimator? Instance => ActiveInstance.Get(instance);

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

    public Animator? Anim => curAnim;

    protected override void OnCreate()
    {
        instance.Value = this;
        curAnim = GetComponent<Animator>();
    }

    /// <summary>
    /// Arms with this sync came into view: they become the instance and take over the held
    /// animator-driven weapon (raising it into view, or lowering it if a switch is lowering it).
    /// </summary>
    internal static void TakeOver(PlayerSyncAnimator arms)
    {
        instance.Value = arms;
        var manager = PlayerManager.Instance;
        var held = manager?.equippedWeapon?.GetComponent<WeaponsBaseAnimator>();
        if (held is null || !held.SceneObject.ActiveInHierarchy || arms.curWeapon == held) return;
        arms.isLoweringGun = arms.isRaisingGun = false;
        arms.UpdateCurrentGun(held);
        if (manager!.isSwitching && manager.nextWeapon != -1) arms.TriggerLowerGunAnimation();
    }

    protected override void OnFrame()
    {
        var weapon = curWeapon;
        if (weapon is null || curAnim is null) return;
        switch (weapon.wpType)
        {
            case WeaponType.Bludgeoning:
                curAnim.SetBool("isBlocking", weapon.IsBlocking);
                curAnim.SetBool("blockHit", weapon.blockHit);
                curAnim.SetBool("isSpinning", weapon.isSpinning);
                break;
            case WeaponType.Spear:
                curAnim.SetBool("spearLow", weapon.IsSpearLow);
                break;
            default:
                curAnim.SetBool("firePressed", weapon.firePressed);
                curAnim.SetBool("isAimed", weapon.isAimed);
                break;
        }
        if (isLoweringGun && Reached("Lower"))
        {
            finishedDisabling.Value?.Invoke();
            isLoweringGun = false;
        }
        if (isRaisingGun && Reached("Raise"))
        {
            finishedRaising.Value?.Invoke();
            isRaisingGun = false;
        }
    }

    bool Reached(string state)
    {
        var info = curAnim!.GetCurrentStateInfo(0);
        return info.IsName(state) && info.NormalizedTime >= PhaseEnd;
    }

    public void UpdateCurrentGun(WeaponsBaseAnimator w)
    {
        if (curAnim is null) return;
        curWeapon = w;
        // The clip-driven sync may have switched the animator off and left its clips posing.
        if (GetComponent<ClipPlayer>() is { } clips)
        {
            clips.Stop();
            clips.Enabled = false;
        }
        curAnim.Enabled = true;
        curAnim.Controller = w.properArmsAnimation;
        isRaisingGun = true;
    }

    public void TriggerLowerGunAnimation()
    {
        curAnim?.SetTrigger("disable");
        isLoweringGun = true;
    }

    public void SetReloadTrigger() => curAnim?.SetTrigger("reload");
    public void FireTriggered() => curAnim?.SetTrigger("fireTrigger");
    public void StrikeTriggered() => curAnim?.SetTrigger("strikeTrigger");
    public void StrikeMissTriggered() => curAnim?.SetTrigger("strikeMissTrigger");
    public void SwingLeftTriggered() => curAnim?.SetTrigger("swingLeftTrigger");
    public void SwingRightTriggered() => curAnim?.SetTrigger("swingRightTrigger");
    public void ThrowTriggered() => curAnim?.SetTrigger("throwTrigger");

    public void OnFinishArrowLoadCallback(int value) => Relay(value, "OnFinishArrowLoad");
    public void OnArrowShotCallback(int value) => Relay(value, "OnArrowShot");
    public void OnStrikeCallback(int value) => Relay(value, "StrikeCallback");
    public void OnStrikeMissCallback(int value) => Relay(value, "StrikeMissCallback");
    public void OnSwingLeftCallback(int value) => Relay(value, "SwingLeftCallback");
    public void OnSwingRightCallback(int value) => Relay(value, "SwingRightCallback");
    public void OnThrowCallback(int value) => Relay(value, "ThrowCallback");

    void Relay(int value, string message)
    {
        if (value == 1) BroadcastMessage(message);
    }
}
