using System.Collections;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// The kit's crossbow, a clip-driven weapon: taken, the arms raise it and it is ready; a primary
/// press looses its bolt (a <see cref="Missile"/>) and the arms recoil, then crank the string back
/// and lay the next bolt, which takes the reload clip's length. Asked to put itself away it moves
/// the arms to lowering, whose end lets the inventory swap weapons.
/// </summary>
public sealed class Crossbow : WeaponsBaseLegacy
{
    public SceneObject? bolt;
    public Transform? mountPoint;
    public SceneObject? loadedBolt;
    public float maxPenetration = 3f;
    public float impactForce = 80f;
    public float boltSpeed = 70f;
    public float spread = 0.6f;
    public bool isLoaded = true;

    readonly MissileInfo shot = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        // A reload cut short by the last switch starts again once the arms are up.
        isReloading = false;
        StartRoutine(Ready());
    }

    IEnumerator Ready()
    {
        yield return WaitAnimationFinish(weaponAnimations.Arms_Raise);
        if (playerSync is { } sync && !disableWeapon) sync.WpState = isLoaded ? WeaponState.Idle : WeaponState.Reloading;
    }

    protected override void InputUpdate()
    {
        if (disableWeapon || !isLoaded || !CanFire || playerSync is not { } sync || sync.wpState != WeaponState.Idle) return;
        if (!Input.GetPointerButtonDown(0)) return;
        isLoaded = false;
        loadedBolt?.SetActive(false);
        if (bolt is not null && mountPoint is not null)
        {
            shot.impactForce = impactForce;
            shot.maxPenetration = maxPenetration;
            shot.maxspread = spread;
            shot.speed = boltSpeed;
            Missile.Launch(RequireWorld(), bolt, mountPoint.Position, mountPoint.EulerAngles, shot);
        }
        if (FireSound is not null) Source?.PlayOneShot(FireSound);
        sync.WpState = WeaponState.Firing;
        StartRoutine(AfterShot());
    }

    IEnumerator AfterShot()
    {
        yield return WaitAnimationFinish(weaponAnimations.Arms_Fire);
        if (playerSync is { } sync) sync.WpState = WeaponState.Reloading;
    }

    public override IEnumerator ReloadNormal()
    {
        isReloading = true;
        yield return WaitAnimationFinish(weaponAnimations.Arms_Reload);
        isLoaded = true;
        loadedBolt?.SetActive(true);
        isReloading = false;
        if (playerSync is { } sync) sync.WpState = WeaponState.Idle;
    }

    protected override void SyncState()
    {
        if (disableWeapon && playerSync is { } sync && sync.wpState != WeaponState.Lowering) sync.WpState = WeaponState.Lowering;
    }
}
