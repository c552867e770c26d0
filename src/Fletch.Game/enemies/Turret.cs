using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Enemies;

/// <summary>
/// A crossbow turret. While the player (the object tagged "Player") is inside its trigger volume
/// it turns its gun towards the player with a random error and fires a bolt from every muzzle
/// each reload: the first volley half a reload after the player enters, then one per reload.
/// After a volley it holds its aim for <see cref="firePauseTime"/>. It shoots for show: it
/// touches no score, count or rig.
///
/// The gun looks from itself towards the aim point (not along the aim point taken as a direction
/// from the world origin, which from a tower beside the shooting spot would point at the sky).
/// </summary>
public sealed class Turret : Behaviour
{
    public Transform? turretControl;
    public Transform[]? muzzlePositions;
    public SceneObject? newProjectile;
    public Collider? spawnpoint;
    public float velocity;
    public float reloadTime = 1f;
    public float turnSpeed = 5f;
    public float firePauseTime = 0.25f;
    public float errorAmount = 1f;
    public Transform? target;
    public Vector3 aimPoint;

    /// <summary>The sound of a volley, and what plays it.</summary>
    public AudioClip? fireClip;
    public AudioSource? audioSource;

    /// <summary>Declared; none of these drives the turret.</summary>
    public float speed = 3f;
    public float damage;
    public EnemyProjectile? enemyprojectile;
    public Transform? myTransform;
    public float calibration;

    double nextFireTime, nextMoveTime;
    float aimError;
    Quaternion desiredRotation = Quaternion.Identity;
    SceneObject? player;

    public double NextFireTime => nextFireTime;
    public double NextMoveTime => nextMoveTime;
    public float AimError => aimError;
    public Quaternion DesiredRotation => desiredRotation;

    /// <summary>Volleys fired so far.</summary>
    public int Volleys { get; private set; }

    protected override void OnStart()
    {
        myTransform = Transform;
        player = FindWithTag(Tags.Player);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        player ??= FindWithTag(Tags.Player);
        if (player is null || other.SceneObject != player) return;
        nextFireTime = Clock.Time + reloadTime * 0.5f;
        target = other.Transform;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (target is not null && other.Transform == target) target = null;
    }

    protected override void OnFrame()
    {
        if (target is null) return;
        if (target.SceneObject.IsDestroyed)
        {
            target = null;
            return;
        }
        double now = Clock.Time;
        if (now >= nextMoveTime && turretControl is not null)
        {
            CalculateAimPosition(target.Position);
            float t = MathX.Clamp01(Clock.DeltaTime * turnSpeed);
            turretControl.Rotation = Quaternion.Normalize(Quaternion.Lerp(turretControl.Rotation, desiredRotation, t));
        }
        if (now >= nextFireTime) FireProjectile();
    }

    /// <summary>The aim point is the target's position off by the current error on each axis; the gun looks at it from where it stands.</summary>
    public void CalculateAimPosition(Vector3 targetPos)
    {
        aimPoint = targetPos + new Vector3(aimError, aimError, aimError);
        var from = turretControl?.Position ?? Transform.Position;
        var look = aimPoint - from;
        if (look.LengthSquared() > 1e-8f) desiredRotation = MathX.LookRotation(look, Vector3.UnitY);
    }

    /// <summary>One bolt from each muzzle, in order, each told to ignore the turret's own collider.</summary>
    public void FireProjectile()
    {
        double now = Clock.Time;
        nextFireTime = now + reloadTime;
        nextMoveTime = now + firePauseTime;
        CalculateAimError();
        if (muzzlePositions is null || newProjectile is null) return;
        var world = RequireWorld();
        foreach (var muzzle in muzzlePositions)
        {
            if (muzzle is null) continue;
            var bolt = world.Spawn(newProjectile, muzzle.Position, muzzle.Rotation);
            var projectile = bolt.GetComponent<EnemyProjectile>();
            if (projectile is null)
            {
                Log.Error($"{SceneObject.Name}: the turret's arrow has no EnemyProjectile");
                return;
            }
            if (spawnpoint is not null && projectile.projectileCollider is not null)
                world.Physics.IgnoreCollision(spawnpoint, projectile.projectileCollider);
            bolt.GetComponent<RigidBody>()?.AddRelativeForce(Vector3.UnitZ * velocity, ForceMode.Force);
        }
        Volleys++;
        audioSource?.PlayOneShot(fireClip);
    }

    /// <summary>Draws a new aim error in [−errorAmount, errorAmount]; it steers the aim from the next turn on.</summary>
    public void CalculateAimError()
    {
        float error = MathF.Abs(errorAmount);
        aimError = EnemyDice.Of(RequireWorld()).Range(-error, error);
    }
}
