using System.Collections;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Game.Targets;

/// <summary>
/// Flushes birds: <see cref="SpawnPigeons"/> spawns the pigeon at <see cref="spawnPoint"/>, one
/// per frame, each kicked off in its own axes by 12 forward plus a sideways part drawn from
/// [−<see cref="minXAngle"/>, <see cref="maxXAngle"/>] and a vertical part from
/// [<see cref="minYAngle"/>, <see cref="maxYAngle"/>]. The house counts nothing itself, and
/// nothing here starts the routine: its bell does (<see cref="TrapHouseBell"/>).
/// </summary>
public class TrapHouse : Behaviour
{
    public const float ForwardImpulse = 12f;

    public Transform? spawnPoint;
    public SceneObject? pigeon;

    /// <summary>Declared for content; never read.</summary>
    public Transform[] spawnCubes = [];

    public float maxXAngle, minXAngle;
    public float maxYAngle, minYAngle;

    protected override void OnStart()
    {
        if (spawnPoint is null || pigeon?.GetComponent<RigidBody>() is null) Log.Error($"{Name}: TrapHouse has no spawn point or no pigeon with a rigid body");
    }

    /// <summary>Spawns <paramref name="numberPigeons"/> pigeons on consecutive frames; none for 0 or fewer.</summary>
    public virtual IEnumerator SpawnPigeons(int numberPigeons)
    {
        Log.Debug($"SpawnPigeons {numberPigeons}");
        for (int i = 0; i < numberPigeons; i++)
        {
            if (spawnPoint is null || pigeon is null) yield break;
            var bird = Spawn(pigeon, spawnPoint.Position, spawnPoint.Rotation);
            float rx = Random.Range(-minXAngle, maxXAngle);
            float ry = Random.Range(minYAngle, maxYAngle);
            bird.GetComponent<RigidBody>()?.AddRelativeForce(new Vector3(rx, ry, ForwardImpulse), ForceMode.Impulse);
            yield return null;
        }
    }
}
