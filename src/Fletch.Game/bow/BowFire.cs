using System.Collections;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Pool;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Bow;

/// <summary>
/// The touch bow, on the object tagged "Bow". Pressing draws it (animation, creak, the nocked
/// arrow shows, the draw timer starts); releasing once the draw has settled ("Aimed Idle" at
/// normalised time 0.3 or later) looses one arrow from the mount point, counts the shot and
/// locks the bow for 2 seconds. An earlier release, or any release during the lock, cancels.
/// While drawing the view zooms in, otherwise back out, except while the shot camera shows.
///
/// The mouse is the first touch; the gamepad's right trigger presses and releases as well. A press that lands on an on-screen control that takes input
/// (pause, a tutorial's close button) belongs to that control: the bow neither draws on it nor
/// answers its release.
/// <see cref="fireTimer"/> keeps running as long as a draw is open, so a press while an arrow
/// is still flying resets it; the draw time of the shot actually loosed is latched in
/// <see cref="loosedDrawTime"/>, and that is what the HUD grades a hit by.
/// </summary>
public class BowFire : Behaviour
{
    public List<AudioClip> DrawClips = [];
    public List<AudioClip> FireClips = [];
    public AudioSource? audioSource;

    /// <summary>The draw animator: bool "isAimed", state "Aimed Idle" when the draw is complete.</summary>
    public Animator? anim;

    /// <summary>A second animator driven with the same "isAimed".</summary>
    public Animator? anim2;

    public SceneObject? attachedArrow;
    public SceneObject? arrowTemplate;
    public Transform? mountPoint;

    /// <summary>The view camera (the main camera), whose field of view zooms.</summary>
    public Camera? cam;

    public GameManager? gameManager;
    public Camera? targetCam;
    public bool startedShootProcess;

    /// <summary>Seconds since the last press; frozen when an arrow is loosed.</summary>
    public float fireTimer;

    public bool endedCockingArrow;
    public bool aiming;
    public bool fired;

    /// <summary>The press-to-release time of the last arrow loosed.</summary>
    public float loosedDrawTime;

    bool pressTaken; // the bow took the current press; a press on a control is not ours

    protected override void OnStart()
    {
        targetCam = FindObject(SceneNames.TargetCam)?.GetComponent<Camera>();
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        // The first arrow is copied with the level, not in the frame of the first loose.
        if (arrowTemplate is not null) ObjectPool.Of(RequireWorld()).Prepare(arrowTemplate);
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        if (startedShootProcess) fireTimer += dt;

        if (targetCam is not { Enabled: true } && cam is not null && Camera.Main(RequireWorld()) is { } main)
            cam.FieldOfView = aiming ? MathX.Lerp(main.FieldOfView, 38f, dt * 2f) : MathX.Lerp(main.FieldOfView, 60f, dt * 6f);

        if (anim is not null)
        {
            var state = anim.GetCurrentStateInfo(0);
            if (!state.IsName("Aimed Idle")) endedCockingArrow = false;
            else if (state.NormalizedTime >= 0.3f) endedCockingArrow = true;
        }

        var input = Input;
        // The gamepad's right trigger draws and looses like a press; it never lands on a control.
        bool trigger = input.RightTriggerDown;
        if (input.GetPointerButtonDown(0) || trigger)
        {
            pressTaken = trigger || !RequireWorld().UI.IsPointerOverUI;
            if (pressTaken) BeginDraw();
        }
        else if ((input.GetPointerButtonUp(0) || input.RightTriggerUp) && pressTaken)
        {
            pressTaken = false;
            if (!endedCockingArrow || fired) CancelDraw();
            else Loose();
        }
    }

    void BeginDraw()
    {
        SetAimed(true);
        PlayFirst(DrawClips);
        startedShootProcess = true;
        fireTimer = 0f;
        attachedArrow?.SetActive(true);
        aiming = true;
    }

    // startedShootProcess stays as it was, so the timer runs on until the next press.
    void CancelDraw()
    {
        audioSource?.Stop();
        SetAimed(false);
        attachedArrow?.SetActive(false);
        aiming = false;
    }

    void Loose()
    {
        PlayFirst(FireClips);
        attachedArrow?.SetActive(false);
        RunRoutine(Fire());
        if (gameManager is not null) gameManager.shotsFired += 1;
        startedShootProcess = false;
        loosedDrawTime = fireTimer;
        SetAimed(false);
        aiming = false;
        fired = true;
    }

    void SetAimed(bool value)
    {
        anim?.SetBool(AnimatorParameters.IsAimed, value);
        anim2?.SetBool(AnimatorParameters.IsAimed, value);
    }

    void PlayFirst(List<AudioClip>? clips)
    {
        if (clips is { Count: > 0 }) audioSource?.PlayOneShot(clips[0]);
    }

    /// <summary>The shot: spawn the arrow, then hold the lock for 2 seconds.</summary>
    public IEnumerator Fire()
    {
        FireArrow();
        fired = true;
        yield return Wait.Seconds(2f);
        fired = false;
    }

    /// <summary>Spawns one arrow at the mount point (also reachable from animation events).</summary>
    public void FireArrow()
    {
        if (arrowTemplate is null || mountPoint is null) return;
        ObjectPool.Of(RequireWorld()).Spawn(arrowTemplate, mountPoint.Position, mountPoint.Rotation);
    }

    /// <summary>Plays a random draw clip (for animation events).</summary>
    public void startDraw() => PlayRandomSound(DrawClips);

    /// <summary>Plays once a clip picked uniformly from <paramref name="clips"/>; nothing for none.</summary>
    public void PlayRandomSound(List<AudioClip>? clips)
    {
        if (clips is not { Count: > 0 }) return;
        audioSource?.PlayOneShot(clips[Random.Range(0, clips.Count)]);
    }
}
