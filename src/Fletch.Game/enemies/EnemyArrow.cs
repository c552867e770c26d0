using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;

namespace Fletch.Game.Enemies;

/// <summary>
/// What every enemy arrow shares: a rigid body pushed by a random gust each physics step and
/// turned to face its velocity while it flies, stuck where it first collides with an
/// "ARROW_STICK" anchor on what it struck, and the "arrowStuck" message sent there.
///
/// A stuck arrow is no longer solid: its collider turns into a trigger and is switched off, so
/// it adds nothing to the body it struck and nothing collides with it. It rides its anchor, and
/// goes when the anchor's object goes.
/// </summary>
public abstract class EnemyArrow : Behaviour
{
    public const string StickAnchorName = "ARROW_STICK";
    public const string StuckMessage = "arrowStuck";
    public const float MaxLife = 100f;
    public const float MaxWind = 40f;

    /// <summary>The arrow's own collider, trigger-capable.</summary>
    public Collider? projectileCollider;

    /// <summary>Seconds of flight without a collision before the arrow goes (0 to 100).</summary>
    public float flyingLife;

    /// <summary>Strength of the random wind (0 to 40).</summary>
    public float MaxWindForce = 5f;

    public AudioClip[]? FlightClips;
    public AudioSource? audioSource;

    protected bool flying = true;
    protected double flyingDeath;
    protected Transform? arrowStick;
    protected RigidBody? body;

    public bool Flying => flying;
    public double FlyingDeath => flyingDeath;
    public Transform? ArrowStick => arrowStick;

    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>();
        flyingLife = Range(flyingLife, MaxLife);
        MaxWindForce = Range(MaxWindForce, MaxWind);
    }

    protected override void OnStart() => flyingDeath = Clock.Time + flyingLife;

    protected override void OnPhysicsStep()
    {
        if (!flying || body is null) return;
        rotate();
        var gust = EnemyDice.Of(RequireWorld()).InsideUnitSphere * (MaxWindForce * Clock.DeltaTime);
        body.AddForce(gust, ForceMode.Force);
    }

    protected override void OnFrame()
    {
        if (!flying) FollowAnchor();
        CheckLifetimes(Clock.Time);
    }

    /// <summary>Destroys the arrow when a lifetime has run out.</summary>
    protected virtual void CheckLifetimes(double now)
    {
        if (flyingDeath <= now && flying) Destroy(SceneObject);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (flying) OnContact(collision);
    }

    /// <summary>What the arrow does at its first collision.</summary>
    protected abstract void OnContact(Collision collision);

    /// <summary>Turns the arrow to look along its velocity.</summary>
    public void rotate()
    {
        if (body is null) return;
        var velocity = body.Velocity;
        if (velocity.LengthSquared() > 1e-6f) Transform.LookAt(Transform.Position + velocity);
    }

    /// <summary>Plays one of the clips, chosen uniformly at random, once.</summary>
    public void PlayRandomSound(AudioClip[]? clips)
    {
        if (clips is null || clips.Length == 0 || audioSource is null) return;
        var clip = clips[EnemyDice.Of(RequireWorld()).Range(0, clips.Length)];
        audioSource.PlayOneShot(clip);
    }

    /// <summary>
    /// Ends the flight at the first contact point: the collider stops being solid, an anchor is
    /// made on the struck transform. The body is frozen at once, so that the steps still to come
    /// in this frame neither drop nor push it; <paramref name="dropBody"/> removes it too.
    /// </summary>
    protected void Stick(Collision collision, bool dropBody)
    {
        flying = false;
        if (collision.ContactCount > 0) Transform.Position = collision.GetContact(0).Point;
        if (projectileCollider is not null)
        {
            projectileCollider.IsTrigger = true;
            projectileCollider.Enabled = false;
        }
        var struck = collision.Transform;
        if (!struck.SceneObject.IsDestroyed)
        {
            var anchor = RequireWorld().CreateObject(StickAnchorName);
            anchor.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            anchor.Transform.SetParent(struck, true);
            arrowStick = anchor.Transform;
        }
        if (body is not null)
        {
            body.IsKinematic = true;
            if (dropBody) DropBody();
        }
    }

    /// <summary>Removes the arrow's rigid body: it stays where it struck.</summary>
    protected void DropBody()
    {
        if (body is null) return;
        Destroy(body);
        body = null;
    }

    /// <summary>Tells what was struck, which need not listen.</summary>
    protected static void SendStuck(Collision collision)
    {
        var struck = collision.SceneObject;
        if (!struck.IsDestroyed) struck.SendMessage(StuckMessage, null, MessageOptions.DontRequireReceiver);
    }

    void FollowAnchor()
    {
        if (arrowStick is null) return;
        if (arrowStick.SceneObject.IsDestroyed)
        {
            arrowStick = null;
            Destroy(SceneObject);
            return;
        }
        Transform.SetPositionAndRotation(arrowStick.Position, arrowStick.Rotation);
    }

    protected override void OnDestroyed()
    {
        if (arrowStick is { } anchor && !anchor.SceneObject.IsDestroyed) Destroy(anchor.SceneObject);
    }

    /// <summary>A setting held to its range 0 to <paramref name="max"/>; not a number counts as 0.</summary>
    protected static float Range(float value, float max) => float.IsFinite(value) ? MathX.Clamp(value, 0f, max) : 0f;
}
