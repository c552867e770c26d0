/*
 * Pointer input becomes the flags isAimed, isFiring and isLoaded, which the other overrides turn
 * into animator parameters, spread and zoom. Loading and the end of a shot come back from the
 * arms' clips: PlayerSyncAnimator broadcasts the method names as strings, so renaming a handler
 * here means changing the string there. A shot clears isLoaded, so the next one waits for another
 * load message.
 */
using System.Collections;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// The kit's bow, driven through the arms' animator. Holding the secondary button aims: the view
/// zooms and the nocked arrow shows. The arms' draw ends with "OnFinishArrowLoad"; a primary press
/// while aimed and loaded shoots one <see cref="Missile"/> along the bow, and the arms' shot
/// event "OnArrowShot" lets the next draw begin. The rate of fire is the animations'.
/// </summary>
public sealed class BowControlAnimator : WeaponsBaseAnimator
{
    public SceneObject? arrow;
    public Transform? mountPoint;
    public SceneObject? attachedArrow;
    public float maxPenetration = 3f;
    public int impactForce = 50;
    public float arrowSpeed = 60f;
    public float defaultMaxSpread = 4f;
    public bool useSmooth = true;
    public float aimSmooth;
    public float aimFov = 35f;

    public float maxSpread = 4f;
    public float defaultFov;
    public float currentFov;
    public bool isLoaded;

    /// <summary>
    /// Refilled for each shot; Missile.SetUp copies the values out, so arrows already in flight
    /// keep theirs.
    /// </summary>
    readonly MissileInfo shot = new();
    Camera? view;

    protected override void OnStart()
    {
        view = Camera.Main(RequireWorld());
        if (view is not null) defaultFov = currentFov = view.FieldOfView;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        wpType = WeaponType.Bow;
    }

    protected override void OnDisable() => base.OnDisable();

    public void OnFinishArrowLoad() => isLoaded = true;

    public void OnArrowShot() => isFiring = false;

    /// <summary>
    /// Zero shows the nocked arrow, any other value hides it.
    /// </summary>
    public void EmptySlot(int value) => attachedArrow?.SetActive(value == 0);

    protected override void InputUpdate()
    {
        if (Input.GetPointerButton(1))
        {
            isAimed = true;
            // Between the shot and OnArrowShot the nocked arrow stays hidden, though the button is
            // still held.
            if (!isFiring) attachedArrow?.SetActive(true);
            if (Input.GetPointerButtonDown(0) && canFire && isLoaded)
            {
                isFiring = true;
                Fire();
            }
        }
        else
        {
            isAimed = false;
            // Letting go of the aim loses the draw, so aiming again has to wait for the next
            // OnFinishArrowLoad.
            isLoaded = false;
        }
    }

    void Fire()
    {
        StartRoutine(FireOneShot());
        SetFireTrigger();
        attachedArrow?.SetActive(false);
        isLoaded = false;
        if (Source is not null && FireSound is not null)
        {
            Source.Spread = Random.Range(1f, 1.5f);
            Source.Pitch = Random.Range(1f, 1.05f);
            Source.PlayOneShot(FireSound);
        }
    }

    IEnumerator FireOneShot()
    {
        shot.impactForce = impactForce;
        shot.maxPenetration = maxPenetration;
        // Aim keeps this at 2 while aimed with the default of 4. SetUp then draws two sideways
        // speeds from -2 to 2 against 60 + 1 forward, at most about 1.9 degrees off on each axis.
        shot.maxspread = maxSpread;
        shot.speed = arrowSpeed;
        if (arrow is not null && mountPoint is not null)
        {
            Missile.Launch(RequireWorld(), arrow, mountPoint.Position, Transform.EulerAngles, shot);
        }
        yield return null;
    }

    void SetFireTrigger()
    {
        playerSync?.FireTriggered();
        foreach (var animator in myAnims) animator.SetTrigger("fireTrigger");
    }

    protected override void UpdateAnimatorParameters()
    {
        foreach (var animator in myAnims)
        {
            animator.SetBool("firePressed", isFiring);
            animator.SetBool("isAimed", isAimed);
        }
        if (Input.GetKeyDown(Key.R) && playerSync?.Anim is { } arms && arms.GetCurrentStateInfo(0).IsName("Idle"))
        {
            foreach (var animator in myAnims) animator.SetTrigger("reload");
            // The arms check the quiver too, so the reload is seen.
            playerSync.SetReloadTrigger();
        }
    }

    protected override void Aim()
    {
        if (isAimed)
        {
            currentFov = aimFov;
            maxSpread = defaultMaxSpread * 0.5f;
        }
        else
        {
            currentFov = defaultFov;
            maxSpread = defaultMaxSpread;
        }
        if (view is null) return;
        // Each call covers a fraction of the remaining gap, so the zoom slows as it nears its
        // target. With aimSmooth 5, a 0.02 s frame and useSmooth on, the factor is 0.3, and a view
        // at 60 heading for 35 moves to 52.5. At aimSmooth 0 the view does not move.
        float factor = Clock.DeltaTime * aimSmooth * (useSmooth ? 3f : 1f);
        view.FieldOfView = MathX.Lerp(view.FieldOfView, currentFov, factor);
    }
}
