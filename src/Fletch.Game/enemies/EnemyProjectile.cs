using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Game.Enemies;

/// <summary>
/// The turret's bolt: it flies in the wind facing its velocity, sticks where it first collides
/// (sending "arrowStuck" there) and goes when its flying life runs out unhit, when its whole life
/// (<see cref="EnemyArrow.flyingLife"/> + <see cref="projLife"/>) runs out, or when the event
/// "destroy" is raised while it is enabled.
/// </summary>
public class EnemyProjectile : EnemyArrow
{
    public const string DestroyEvent = "destroy";

    /// <summary>Seconds of life after the flying life, whatever happens (0 to 100).</summary>
    public float projLife;

    /// <summary>Declared for the turret's bolts (one per world); nothing reads it.</summary>
    protected static readonly ClassWide<SceneObject?> EnemProj = ClassWide<SceneObject?>.ForWorld();

    /// <summary>Declared; nothing reads it.</summary>
    protected Collider? EnemyHit;

    protected double projDeath;

    Action? onDestroyEvent;

    public double ProjDeath => projDeath;

    protected override void OnCreate()
    {
        base.OnCreate();
        projLife = Range(projLife, MaxLife);
        onDestroyEvent = destroy;
    }

    protected override void OnEnable() => EventManager.StartListening(DestroyEvent, onDestroyEvent!);

    protected override void OnDisable() => EventManager.StopListening(DestroyEvent, onDestroyEvent!);

    protected override void OnStart()
    {
        base.OnStart();
        projDeath = Clock.Time + projLife + flyingLife;
    }

    protected override void CheckLifetimes(double now)
    {
        base.CheckLifetimes(now);
        if (projDeath <= now) Destroy(SceneObject);
    }

    protected override void OnContact(Collision collision)
    {
        Stick(collision, dropBody: true);
        SendStuck(collision);
    }

    /// <summary>Leaves the "destroy" event and removes the arrow.</summary>
    public void destroy()
    {
        EventManager.StopListening(DestroyEvent, onDestroyEvent!);
        Destroy(SceneObject);
    }
}
