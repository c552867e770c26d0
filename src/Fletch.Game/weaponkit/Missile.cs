using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Pool;
using Fletch.Game.Content;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// The kit's arrow: straight flight at constant speed, its path swept by a ray every frame. It
/// pushes the loose bodies it passes through and spends penetration by the tag of each surface
/// ("Concrete" 2, "Generic" 1, anything else 0); when the budget is spent it leaves an impact
/// object where it stopped and goes. Each surface is counted once per missile: the sweep starts
/// a frame behind, so it would otherwise meet the surface it just passed again.
/// </summary>
public sealed class Missile : Behaviour
{
    const int HitBufferSize = 16;
    const int StruckMemory = 8;

    // One sweep's hits, shared by every missile of the world: sweeps run one at a time on the main thread.
    static readonly ClassWide<RaycastHit[]?> sweepHits = ClassWide<RaycastHit[]?>.ForWorld();

    public Fletch.Engine.Core.SceneObject? missileHitObject;

    /// <summary>How long an impact object stays before it goes back to the pool.</summary>
    public float impactSeconds = 12f;

    public float impactForce;
    public float maxHits;
    public float maxInaccuracy;
    public float speed;
    public float lifetime = 5f;
    public int hitCount;
    public Vector3 velocity;
    public Vector3 direction;
    public Vector3 newPos, oldPos;
    public Vector3 dir;
    public bool hasHit;

    readonly Collider?[] struck = new Collider?[StruckMemory];
    int struckCount;

    /// <summary>The penetration a surface tag uses.</summary>
    public static int PenetrationOf(string tag) => tag switch
    {
        Tags.Concrete => 2,
        Tags.Generic => 1,
        _ => 0,
    };

    /// <summary>
    /// Spawns a missile from the pool at a launcher's position, turned so that its right axis
    /// lies along the launcher's forward axis (launcher yaw − 90 about Y, −pitch about Z), sets it
    /// up, then rolls it a quarter turn about its own forward axis.
    /// </summary>
    public static Missile? Launch(World world, Fletch.Engine.Core.SceneObject template, Vector3 position, Vector3 launcherEuler, MissileInfo info)
    {
        var copy = ObjectPool.Of(world).Spawn(template, position, Fletch.Engine.Maths.MathX.Euler(0f, launcherEuler.Y - 90f, -launcherEuler.X));
        var missile = copy.GetComponent<Missile>();
        missile?.SetUp(info);
        copy.Transform.Rotate(Vector3.UnitZ, 90f, Space.Self);
        return missile;
    }

    public void SetUp(MissileInfo info)
    {
        impactForce = info.impactForce;
        maxHits = info.maxPenetration;
        maxInaccuracy = info.maxspread;
        speed = info.speed;
        float a = Random.Range(-maxInaccuracy, maxInaccuracy);
        float b = Random.Range(-maxInaccuracy, maxInaccuracy);
        direction = Transform.TransformDirection(new Vector3(1f, a, b));
        newPos = oldPos = Transform.Position;
        velocity = speed * Transform.Right;
        hitCount = 0;
        hasHit = false;
        Array.Clear(struck);
        struckCount = 0;
        ObjectPool.Of(RequireWorld()).Despawn(SceneObject, lifetime);
    }

    protected override void OnFrame()
    {
        if (hasHit) return;
        newPos += (velocity + direction) * Clock.DeltaTime;
        dir = newPos - oldPos;
        float distance = dir.Length();
        if (distance > 0f)
        {
            dir /= distance;
            var hits = sweepHits.Value ??= new RaycastHit[HitBufferSize];
            int count = RequireWorld().Physics.RaycastAll(oldPos, dir, hits, distance, ~0);
            bool stopped = false;
            for (int i = 0; i < count; i++)
            {
                var hit = hits[i];
                if (hit.Collider is null || Struck(hit.Collider)) continue;
                Remember(hit.Collider);
                newPos = hit.Point;
                OnHit(hit);
                if (maxHits <= hitCount && !hasHit)
                {
                    hasHit = true;
                    stopped = true;
                }
            }
            if (stopped) ObjectPool.Of(RequireWorld()).Despawn(SceneObject);
        }
        oldPos = Transform.Position;
        Transform.Position = newPos;
    }

    bool Struck(Collider collider)
    {
        for (int i = 0; i < struckCount; i++)
            if (struck[i] == collider) return true;
        return false;
    }

    // The oldest is forgotten first; a missile meets at most a few surfaces in its few seconds.
    void Remember(Collider collider)
    {
        if (struckCount < struck.Length) struck[struckCount++] = collider;
        else
        {
            Array.Copy(struck, 1, struck, 0, struck.Length - 1);
            struck[^1] = collider;
        }
    }

    void OnHit(RaycastHit hit)
    {
        // Pushed along the flight: the missile's own forward axis lies across it once it has rolled.
        if (hit.RigidBody is { IsKinematic: false } body)
        {
            var flight = velocity + direction;
            if (flight.LengthSquared() > 0f)
                body.AddForceAtPosition(Vector3.Normalize(flight) * impactForce * 0.02f / Clock.FixedDeltaTime, hit.Point);
        }
        int used = PenetrationOf(hit.Collider!.Tag);
        if (used == 0) return;
        hitCount += used;
        if (maxHits <= hitCount) StickToTheWall(hit, hit.Collider.SceneObject);
    }

    void StickToTheWall(RaycastHit hit, Fletch.Engine.Core.SceneObject go)
    {
        if (missileHitObject is null) return;
        var pool = ObjectPool.Of(RequireWorld());
        var mark = pool.Spawn(missileHitObject, hit.Point, Transform.Rotation);
        pool.Despawn(mark, impactSeconds);
    }
}
