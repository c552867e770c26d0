using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Game.Content;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// The weapon kit's inventory, on the player's root: which weapon is held, which display the
/// player stands at, and the switch handshake. E at a display asks the held weapon to put itself
/// away ("DisableWeapon"); the arms sync reports the end of the lowering, the weapon is swapped,
/// and the sync reports the end of the new weapon's raise. V cycles the arms' skin, 1 to 6 pick
/// the arms model. A switch whose target is missing waits for ever, as it must (nothing else may
/// finish it); after <see cref="StuckSwitchSeconds"/> it says so once in the log.
/// </summary>
public sealed class PlayerManager : Behaviour
{
    static readonly ClassWide<PlayerManager?> instance = ClassWide<PlayerManager?>.ForObject();
    static readonly ClassWide<Action?> updateArmsTemplate = ClassWide<Action?>.ForWorld();

    /// <summary>Far longer than any lowering and raising of the kit (each well under a second).</summary>
    public const float StuckSwitchSeconds = 6f;

    static readonly Key[] armsKeys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6];

    public List<WeaponId> allWeapons = [];
    public WeaponId? equippedWeapon;
    public int equippedWeaponIndex;
    public int startingGunIndex;
    public List<ArmsManager> allArms = [];
    public SceneObject? weaponsContainer;
    public bool isSwitching;
    public int nearWeapon = -1;
    public int nextWeapon = -1;
    public int curArms;

    double switchAskedAt;
    int switchTarget = -1;
    bool stuckReported;
    bool missingArmsReported;

    /// <summary>The current inventory; when there is none (or it is gone) the scene is searched for an active one.</summary>
    public static PlayerManager? Instance => ActiveInstance.Get(instance);

    /// <summary>Raised after every change of arms model.</summary>
    public static event Action? onUpdateArmsTemplate
    {
        add => updateArmsTemplate.Value += value;
        remove => updateArmsTemplate.Value -= value;
    }

    public bool IsSwitching => isSwitching;

    /// <summary>A switch may start: none under way, and the player stands at the display of another weapon.</summary>
    public bool CanSwitch => !isSwitching && nearWeapon != -1 && (equippedWeapon is null || nearWeapon != equippedWeapon.weaponID);

    protected override void OnCreate() => instance.Value = this;

    protected override void OnEnable()
    {
        PlayerSyncLegacy.onFinishedDisablingAnimation += OnDisableWeaponCallback;
        PlayerSyncLegacy.onFinishedRaisingAnimation += OnRaiseWeaponCallback;
        PlayerSyncAnimator.onFinishedDisablingAnimation += OnDisableWeaponCallback;
        PlayerSyncAnimator.onFinishedRaisingAnimation += OnRaiseWeaponCallback;
    }

    protected override void OnDisable()
    {
        PlayerSyncLegacy.onFinishedDisablingAnimation -= OnDisableWeaponCallback;
        PlayerSyncLegacy.onFinishedRaisingAnimation -= OnRaiseWeaponCallback;
        PlayerSyncAnimator.onFinishedDisablingAnimation -= OnDisableWeaponCallback;
        PlayerSyncAnimator.onFinishedRaisingAnimation -= OnRaiseWeaponCallback;
    }

    protected override void OnStart()
    {
        foreach (var weapon in allWeapons) weapon?.SceneObject.SetActive(false);
        if ((uint)startingGunIndex < (uint)allWeapons.Count) TakeWeapon(startingGunIndex);
        else Log.Warning($"PlayerManager: starting weapon {startingGunIndex} is not on the list of {allWeapons.Count}");
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.E) && CanSwitch)
        {
            isSwitching = true;
            nextWeapon = nearWeapon;
            switchAskedAt = Clock.Time;
            switchTarget = nearWeapon;
            stuckReported = false;
            BroadcastMessage("DisableWeapon");
        }
        if (Input.GetKeyDown(Key.V)) ChangeSkin();
        for (int i = 0; i < armsKeys.Length; i++)
            if (Input.GetKeyDown(armsKeys[i])) ChangeArms(i);

        if (isSwitching && !stuckReported && Clock.Time - switchAskedAt > StuckSwitchSeconds)
        {
            stuckReported = true;
            Log.Warning($"weapon switch to id {switchTarget} has waited {StuckSwitchSeconds:0} s for the arms; the inventory stays in the switch");
        }
    }

    public void TakeWeapon(int index)
    {
        equippedWeaponIndex = index;
        equippedWeapon = allWeapons[index];
        equippedWeapon.SceneObject.SetActive(true);
    }

    public void ChangeArms(int value)
    {
        if (value == curArms) return;
        if ((uint)value >= (uint)allArms.Count || allArms[value] is null)
        {
            // The keys past the arms on the list do nothing; said once, for whoever wonders why.
            if (!missingArmsReported) Log.Debug($"PlayerManager: no arms model on key {value + 1} ({allArms.Count} on the list)");
            missingArmsReported = true;
            return;
        }
        // The new arms come on and take the weapons before the old go off, so the held weapon
        // never leaves the active hierarchy: it stays held, and a switch under way goes on.
        var arms = allArms[value];
        arms.SceneObject.SetActive(true);
        if (weaponsContainer is not null && arms.weaponMountPoint is { } mount)
        {
            weaponsContainer.Transform.SetParent(mount.Transform, false);
            weaponsContainer.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        }
        if ((uint)curArms < (uint)allArms.Count) allArms[curArms]?.SceneObject.SetActive(false);
        curArms = value;
        updateArmsTemplate.Value?.Invoke();
    }

    public void ChangeSkin()
    {
        if ((uint)curArms < (uint)allArms.Count) allArms[curArms]?.ChangeSkin();
    }

    public void OnDisableWeaponCallback()
    {
        equippedWeapon?.SceneObject.SetActive(false);
        int index = -1;
        for (int i = 0; i < allWeapons.Count; i++)
        {
            if (allWeapons[i] is { } w && w.weaponID == nextWeapon)
            {
                index = i;
                break;
            }
        }
        nextWeapon = -1;
        if (index < 0)
        {
            Log.Warning("Could not find weapon ID on the list!");
            return;
        }
        TakeWeapon(index);
    }

    public void OnRaiseWeaponCallback()
    {
        nextWeapon = -1;
        isSwitching = false;
    }

    protected override void OnTriggerEnter(Fletch.Engine.Physics.Collider other)
    {
        if (other.CompareTag(Tags.WeaponAtDisplay) && other.GetComponent<WeaponAtDisplay>() is { } display) nearWeapon = display.weaponID;
    }

    protected override void OnTriggerExit(Fletch.Engine.Physics.Collider other)
    {
        if (other.CompareTag(Tags.WeaponAtDisplay)) nearWeapon = -1;
    }
}
