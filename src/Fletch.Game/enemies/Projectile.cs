using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Enemies;

/// <summary>
/// A volley archer's arrow: it sounds one of its flight clips as it leaves, flies in the wind
/// facing its velocity and sticks where it first collides. Its first collision stops collisions
/// among everything on the enemy-arrow layer for the rest of the run, so a volley's arrows never
/// knock each other down; only enemy arrows live on that layer.
///
/// Unhit, it goes when its flying life runs out. Stuck, it stays <see cref="stuckLife"/> seconds
/// more, so that volley after volley does not pile up arrows without end.
/// </summary>
public class Projectile : EnemyArrow
{
    public const string CollisionLine = "collision";

    /// <summary>Seconds a stuck arrow stays where it struck (0 to 100).</summary>
    public float stuckLife = 20f;

    protected double stuckDeath = double.PositiveInfinity;

    protected override void OnCreate()
    {
        base.OnCreate();
        stuckLife = Range(stuckLife, MaxLife);
    }

    protected override void OnStart()
    {
        base.OnStart();
        PlayRandomSound(FlightClips);
    }

    protected override void CheckLifetimes(double now)
    {
        base.CheckLifetimes(now);
        if (!flying && stuckDeath <= now) Destroy(SceneObject);
    }

    protected override void OnContact(Collision collision)
    {
        Log.Debug(CollisionLine);
        StopSelfCollisions();
        Stick(collision, dropBody: true);
        SendStuck(collision);
        stuckDeath = Clock.Time + stuckLife;
    }

    /// <summary>Objects on the enemy-arrow layer stop colliding with each other, from now on.</summary>
    protected void StopSelfCollisions() =>
        RequireWorld().Physics.IgnoreLayerCollision(LevelLayers.EnemyArrow, LevelLayers.EnemyArrow);
}
