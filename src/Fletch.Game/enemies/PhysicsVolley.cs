using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Enemies;

/// <summary>
/// One archer of the formation, on the point its arrows leave from. A pointer press (the first
/// touch or the left button) starts the draw; each frame of drawing adds <see cref="drawPullRate"/>
/// to the strength, up to <see cref="maxVelocity"/>; the release looses one <see cref="Projectile"/>
/// a quarter second later with the strength held then. A press inside that quarter second starts
/// a new draw and knocks on an empty string: the arrow is still to leave.
/// </summary>
public sealed class PhysicsVolley : Behaviour
{
    public const float ReleaseDelay = 0.25f;

    public SceneObject? projectile;
    public Collider? spawnpoint;
    public float maxVelocity = 2500f;
    public float drawPullRate = 50f;
    public AudioClip[]? DrawClips;
    public AudioClip[]? FireClips;
    public AudioClip[]? EmptyClips;
    public AudioSource? audioSource;

    /// <summary>The archer's animator, whose "drawing" flag follows the draw.</summary>
    public Animator? anim;

    bool drawing;
    float velocity;

    public bool Drawing => drawing;
    public float Velocity => velocity;

    /// <summary>Arrows loosed so far.</summary>
    public int Loosed { get; private set; }

    protected override void OnDisable()
    {
        // Dismissed mid-draw: the next formation starts at rest.
        drawing = false;
        velocity = 0f;
        CancelInvoke(nameof(release));
        anim?.SetBool(AnimatorParameters.Drawing, false);
    }

    protected override void OnFrame()
    {
        var input = Input;
        bool touchBegan = input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began;
        bool touchEnded = input.TouchCount > 0 && input.GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (input.GetPointerButtonDown(0) || touchBegan) startDraw();
        if (input.GetPointerButtonUp(0) || touchEnded) stopDraw();
        if (drawing) velocity = MathF.Min(maxVelocity, velocity + drawPullRate);
    }

    public void startDraw()
    {
        if (IsInvoking(nameof(release))) PlayRandomSound(EmptyClips);
        drawing = true;
        velocity = 0f;
        PlayRandomSound(DrawClips);
        anim?.SetBool(AnimatorParameters.Drawing, true);
    }

    public void stopDraw()
    {
        if (!drawing) return;
        drawing = false;
        PlayRandomSound(FireClips);
        anim?.SetBool(AnimatorParameters.Drawing, false);
        Invoke(nameof(release), ReleaseDelay);
    }

    /// <summary>Looses one arrow with the strength held now.</summary>
    public void release()
    {
        var arrow = spawnProjectile();
        arrow?.GetComponent<RigidBody>()?.AddRelativeForce(System.Numerics.Vector3.UnitZ * velocity, ForceMode.Force);
        if (arrow is not null) Loosed++;
    }

    /// <summary>An arrow at this point, told to ignore the archer's own collider.</summary>
    public SceneObject? spawnProjectile()
    {
        if (projectile is null) return null;
        var world = RequireWorld();
        var arrow = world.Spawn(projectile, Transform.Position, Transform.Rotation);
        var flight = arrow.GetComponent<Projectile>();
        if (spawnpoint is not null && flight?.projectileCollider is not null)
            world.Physics.IgnoreCollision(spawnpoint, flight.projectileCollider);
        return arrow;
    }

    public void PlayRandomSound(AudioClip[]? clips)
    {
        if (clips is null || clips.Length == 0 || audioSource is null) return;
        audioSource.PlayOneShot(clips[EnemyDice.Of(RequireWorld()).Range(0, clips.Length)]);
    }
}
