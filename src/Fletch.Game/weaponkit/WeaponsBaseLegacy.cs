using System.Collections;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// The clip-driven weapon base. Taken (enabled), the weapon makes itself the clip-driven sync's
/// weapon and moves it to <see cref="WeaponState.Raising"/>; every frame it runs the concrete
/// weapon's input, aim and state hooks. "DisableWeapon" stops it and its routines; the concrete
/// weapon's <see cref="SyncState"/> then moves the sync to <see cref="WeaponState.Lowering"/>,
/// whose end lets the inventory swap weapons.
/// </summary>
public abstract class WeaponsBaseLegacy : Behaviour
{
    public WeaponAnimations weaponAnimations = new();
    public AudioClip? TakeSound;
    public AudioClip? FireSound;
    public List<ClipPlayer> myAnims = [];
    public AudioSource? Source;
    public bool canFire = true;
    public bool canAim;
    public bool isAimed;
    public bool isReloading;
    public bool disableWeapon;
    public bool blockHit;

    public bool CanFire => canFire && !isReloading;
    public bool CanAim => canAim;
    public bool IsReloading => isReloading;
    public PlayerSyncLegacy? playerSync => PlayerSyncLegacy.Instance;
    public PlayerManager? playerManager => PlayerManager.Instance;

    protected override void OnCreate()
    {
        Source = GetComponent<AudioSource>();
        myAnims = [.. GetComponentsInChildren<ClipPlayer>(includeInactive: true)];
        disableWeapon = false;
    }

    protected override void OnEnable()
    {
        Source?.PlayOneShot(TakeSound);
        canFire = true;
        canAim = true;
        disableWeapon = false;
        if (playerSync is { } sync)
        {
            sync.UpdateCurrentWeapon(this);
            sync.WpState = WeaponState.Raising;
        }
    }

    protected override void OnDisable() => disableWeapon = false;

    protected override void OnFrame()
    {
        InputUpdate();
        Aim();
        SyncState();
    }

    protected abstract void InputUpdate();

    protected abstract void SyncState();

    protected virtual void Aim() { }

    public virtual void DisableWeapon()
    {
        canFire = false;
        disableWeapon = true;
        StopAllRoutines();
    }

    public virtual IEnumerator ReloadNormal()
    {
        yield return null;
    }

    public void PlayWeaponAnimation(string name, WrapMode wrapMode)
    {
        foreach (var player in myAnims)
        {
            player.WrapMode = wrapMode;
            if (wrapMode == WrapMode.Loop) player.CrossFade(name);
            else player.Play(name);
        }
    }

    public IEnumerator WaitAnimationFinish(AnimationClip? clip)
    {
        if (clip is not null) yield return Wait.Seconds(clip.Length);
    }
}
