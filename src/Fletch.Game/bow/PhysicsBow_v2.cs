using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Bow;

/// <summary>
/// A bow whose arrow speed grows with the time "Fire1" is held: every frame of the draw adds
/// <see cref="drawPullRate"/> to the draw velocity, up to <see cref="maxVelocity"/>, while the view
/// zooms towards 46°; on release an arrow leaves from this object at the draw velocity / 100 and
/// the view eases back to 62°. With the quiver dry (<see cref="AmmoCnt.canFire"/>) a press plays
/// an empty-bow click instead and nothing is loosed. Input is ignored while the pointer is in the
/// top third of the screen (the zoom freezes there too). The velocity builds per frame, so a
/// higher frame rate draws faster.
///
/// The arrow may carry <see cref="ArrowScript3"/> (its speed is set) or <see cref="Arrow2"/> (its
/// launch impulse is set so that it leaves at the same speed). Each arrow loosed takes one from
/// <see cref="quiver"/> and counts as a shot on the level hub, when there are such.
/// </summary>
public class PhysicsBow_v2 : Behaviour
{
    public SceneObject? projectile;
    public SceneObject? projavatar;
    public float maxVelocity;
    public float drawPullRate;
    public List<AudioClip>? EmptyClips;
    public List<AudioClip>? DrawClips;
    public AudioSource? audioSource;
    public Camera? cam;

    /// <summary>The quiver each loosed arrow is taken from (none: arrows are free).</summary>
    public AmmoCnt? quiver;

    public bool canFire = true;
    public bool drawing;
    public float velocity;

    /// <summary>Counted against <see cref="maxShots"/>; nothing raises it, so the limit never bites.</summary>
    public int shots;

    public int maxShots = 1;
    public ScreenRect topLeft;

    public bool canShoot2 { get; set; }

    GameManager? gameManager;

    protected override void OnStart()
    {
        canShoot2 = true;
        int width = Input.ScreenWidth, height = Input.ScreenHeight;
        topLeft = new ScreenRect(topLeft.X, height - height / 3, width, height);
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
    }

    protected override void OnFrame()
    {
        canFire = AmmoCnt.canFire;
        var input = Input;
        if (topLeft.Contains(input.PointerPosition)) return;

        if (input.GetButtonDown("Fire1") && shots < maxShots)
        {
            if (canFire) startDraw();
            else
            {
                Invoke(nameof(Reload), 5f);
                PlayRandomSound(EmptyClips);
            }
        }

        if (input.GetButtonUp("Fire1") && shots < maxShots)
        {
            drawing = false;
            release();
        }
        else Invoke(nameof(Reload), 5f);

        float zoom = MathX.Clamp01(Clock.DeltaTime * 3f);
        if (drawing)
        {
            if (cam is not null) cam.FieldOfView = MathX.Lerp(cam.FieldOfView, 46f, zoom);
            velocity = MathF.Min(maxVelocity, velocity + drawPullRate);
        }
        else if (cam is not null) cam.FieldOfView = MathX.Lerp(cam.FieldOfView, 62f, zoom);
    }

    public void startDraw()
    {
        drawing = true;
        velocity = 0f;
        projavatar?.SetActive(true);
        PlayRandomSound(DrawClips);
    }

    public void release()
    {
        if (!canFire) return;
        var arrow = spawnProjectile();
        if (arrow?.GetComponent<ArrowScript3>() is { } flight) flight.speed = velocity / 100f;
        projavatar?.SetActive(false);
        if (arrow is null) return;
        if (quiver is not null) quiver.arrowQuiver -= 1;
        if (gameManager is not null) gameManager.shotsFired += 1;
    }

    public void stopDraw()
    {
        drawing = false;
        release();
    }

    /// <summary>Spawns the arrow here, facing this object's way; a physics arrow's impulse is set for the draw first.</summary>
    public SceneObject? spawnProjectile()
    {
        if (projectile is null) return null;
        if (projectile.GetComponent<Arrow2>() is { } launch)
        {
            // Its impulse is given as it is created: set on the template, the copy leaves at velocity / 100.
            float mass = projectile.GetComponent<RigidBody>()?.Mass ?? 1f;
            launch.Force = velocity / 100f * mass;
        }
        return Spawn(projectile, Transform.Position, Transform.Rotation);
    }

    public void PlayRandomSound(List<AudioClip>? clips)
    {
        if (clips is not { Count: > 0 } || audioSource is null) return;
        audioSource.PlayOneShot(clips[Random.Range(0, clips.Count)]);
    }

    public void Reload() => shots = 0;
}
