using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Physics;
using Fletch.Engine.Pool;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Props;

namespace Fletch.Game.Targets;

/// <summary>
/// A target that shatters. Cracked at start into real fragments of its own mesh; the first arrow
/// to enter its trigger explodes it, spawns the breaking sound from the pool, stops a linked
/// mechanism (<see cref="isMechanism"/>: its collider and its <see cref="TweenGenericRotate"/>
/// component go off, the tween itself keeps turning), splashes water (<see cref="hasWater"/>),
/// raises the hub's hit event, counts one downed target and puts the arrow back in the pool.
/// It counts once: an arrow that arrives in the same step as the first (before the explosion
/// closes the trigger) only breaks its sound again and is removed. The exploded husk is removed
/// 0.1 s later, so nothing of it (a thrown disc's body) lives on; the pieces go
/// when the fracturer's lifetime is up.
/// </summary>
public class TargetBreak : Behaviour
{
    public SceneObject? soundObject;
    public bool hasWater;
    public Transform? waterParticle;
    public bool isMechanism;
    public SceneObject? mechanismObject;

    /// <summary>How long the exploded, hidden husk stays before it is removed.</summary>
    public const float HuskSeconds = 0.1f;

    public MeshFracturer? Fracturer;
    public GameManager? gameManager;

    /// <summary>True once an arrow has broken it.</summary>
    public bool IsBroken { get; private set; }

    protected override void OnStart()
    {
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        Fracturer = MeshFracturer.Of(RequireWorld());
        Fracturer.Crack(SceneObject);
        // The breaking sound is copied with the level, not in the frame of the first break.
        if (soundObject is not null) ObjectPool.Of(RequireWorld()).Prepare(soundObject);
        if (soundObject is null) Log.Error($"{Name}: TargetBreak has no breaking sound (soundObject)");
        if (hasWater && waterParticle is null) Log.Error($"{Name}: TargetBreak has water but no splash (waterParticle)");
        if (isMechanism && mechanismObject?.GetComponentInParent<TweenGenericRotate>() is null)
            Log.Error($"{Name}: TargetBreak stops a mechanism but has none with a TweenGenericRotate (mechanismObject)");
    }

    /// <summary>Asks the fracturer to explode <paramref name="obj"/>, cracked at start.</summary>
    public void ExplodeObject(SceneObject obj) => Fracturer?.Explode(obj);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Arrow)) return;
        var position = Transform.Position;
        if (!IsBroken)
        {
            IsBroken = true;
            ExplodeObject(SceneObject);
            SpawnSound(position);
            if (isMechanism && mechanismObject is not null)
            {
                if (mechanismObject.GetComponent<Collider>() is { } lever) lever.Enabled = false;
                if (mechanismObject.GetComponentInParent<TweenGenericRotate>() is { } turning) turning.Enabled = false;
            }
            if (hasWater && waterParticle is not null) Spawn(waterParticle.SceneObject, position, Quaternion.Identity);
            if (gameManager is not null)
            {
                gameManager.CallHitTargetEvent();
                gameManager.targetsTotalDestroyed += 1;
            }
            // Not at once: an arrow of the same step still has its contact to come.
            Destroy(SceneObject, HuskSeconds);
        }
        else SpawnSound(position);
        // Back to the pool, so the next loose reuses it rather than building an arrow.
        if (other.GetComponent<ArrowFlight>() is { } arrow) arrow.Remove();
        else Destroy(other.SceneObject);
    }

    void SpawnSound(Vector3 position)
    {
        if (soundObject is not null) ObjectPool.Of(RequireWorld()).Spawn(soundObject, position, Quaternion.Identity);
    }
}
