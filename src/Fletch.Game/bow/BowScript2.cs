using System.Collections;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Pool;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Bow;

/// <summary>
/// The scoped bow, driven by explicit press and release calls (a fire button, or the first touch
/// through <see cref="SimpleSmoothMouseLook"/>). A press plays "Pull" and zooms to the sight's
/// field of view; a release with "Pull" more than 90 % through looses an arrow from the pool,
/// plays "Fire" and zooms back out. An earlier release plays the draw backwards, once per
/// release (replaying it from its end every frame would hold the bow drawn for ever), and the
/// next press restores the forward speed.
/// </summary>
public class BowScript2 : Behaviour
{
    public SceneObject? arrowTemplate;
    public SceneObject? launchPosition;
    public AudioClip? soundFire;
    public SceneObject? arrowGO;
    public Camera? cam;
    public ClipPlayer? animation_;
    public Animator? animator;
    public Animator? weponsHolder;

    public float ironSightFOV = 30f;
    public float normalFOV = 60f;
    public float targetFOV;

    public GameManager? gameManager;
    public bool isAiming;
    public bool isReloading;
    public bool startedShootProcess;
    public float fireTimer;

    /// <summary>The fire button is up.</summary>
    public bool btnReleasead;

    bool undrawPending; // an early release waits for its one backwards play of "Pull"

    protected override void OnStart()
    {
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        targetFOV = 60f;
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (startedShootProcess) fireTimer += dt;
        if (!isReloading && !isAiming && cam is not null) cam.FieldOfView = MathX.Lerp(cam.FieldOfView, targetFOV, dt * 3f);
        if (undrawPending && btnReleasead && animation_ is not null && animation_.IsPlaying("Pull"))
        {
            undrawPending = false;
            Log.Debug("playing anim");
            var pull = animation_["Pull"]!;
            pull.Speed = -1f;
            pull.Time = pull.Length;
            animation_.Play("Pull");
        }
    }

    public void CallFire()
    {
        btnReleasead = false;
        if (isReloading) return;
        fireTimer = 0f;
        targetFOV = ironSightFOV;
        undrawPending = false;
        if (animation_?["Pull"] is { } pull) pull.Speed = 1f;
        animation_?.CrossFade("Pull");
        animator?.SetBool(AnimatorParameters.IsAiming, true);
    }

    public void EndFire()
    {
        btnReleasead = true;
        if (animation_?["Pull"] is { NormalizedTime: > 0.9f })
        {
            animation_.CrossFade("Fire");
            targetFOV = normalFOV;
            StartRoutine(nameof(Fire));
        }
        else undrawPending = true;
    }

    /// <summary>The shot: count it, spawn the arrow from the pool, then the late fire sound and the arrow model's hide and show.</summary>
    public IEnumerator Fire()
    {
        if (gameManager is not null) gameManager.shotsFired += 1;
        if (arrowTemplate is not null && launchPosition is not null)
            ObjectPool.Of(RequireWorld()).Spawn(arrowTemplate, launchPosition.Transform.Position, launchPosition.Transform.Rotation);
        yield return Wait.Seconds(20f);
        GetComponent<AudioSource>()?.PlayOneShot(soundFire);
        SetArrowShown(false);
        isReloading = false;
        yield return Wait.Seconds(1.2f);
        SetArrowShown(true);
        yield return null;
    }

    public IEnumerator Reload()
    {
        isReloading = true;
        yield return Wait.Seconds(0.5f);
        weponsHolder?.SetBool(AnimatorParameters.Reload, true);
        weponsHolder?.SetBool(AnimatorParameters.IsAiming, false);
        yield return null;
    }

    /// <summary>Raises the bow to the sight; the two arguments are not used.</summary>
    public IEnumerator MoveBowToShoot(int FOVEnd, int FOVStart)
    {
        startedShootProcess = true;
        weponsHolder?.SetBool(AnimatorParameters.IsAiming, true);
        targetFOV = ironSightFOV;
        yield return Wait.Seconds(0.5f);
        isAiming = true;
        yield return null;
    }

    void SetArrowShown(bool shown)
    {
        if (arrowGO?.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = shown;
    }
}
