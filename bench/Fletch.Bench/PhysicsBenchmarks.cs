using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;

namespace Fletch.Bench;

/// <summary>
/// The per-frame physics paths the game leans on: one trigger pass with 50 triggers among 1,000
/// colliders, one character move (the ray cast is in <see cref="RayCastBenchmarks"/>, beside the
/// raw cast it is measured against). Each reports its median time and its allocation per call.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    SceneRunner triggers = null!, walk = null!;
    PhysicsWorld triggerPhysics = null!;
    CharacterMover mover = null!;
    int moveCount;

    [GlobalSetup]
    public void Setup()
    {
        // 950 static boxes, 50 kinematic ones, and 50 triggers each holding one kinematic box
        // (steady overlaps, so the pass does its full work and reports nothing new).
        triggers = new SceneRunner(world =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var box = AddBox(world, $"Box{i}", Grid(i), false);
                if (i % 20 == 0) box.SceneObject.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
            }
            for (int t = 0; t < 50; t++) AddBox(world, $"Trigger{t}", Grid(t * 20) + new Vector3(0.5f, 0f, 0f), true).Size = new Vector3(2f);
        });
        triggerPhysics = triggers.World.Physics;
        triggers.Step(3);
        if (triggerPhysics.TriggerPairCount != 50) throw new InvalidOperationException($"expected 50 trigger pairs, found {triggerPhysics.TriggerPairCount}");

        // A mover walking to and fro on a floor between posts.
        walk = new SceneRunner(world =>
        {
            AddBox(world, "Floor", new Vector3(0f, -0.5f, 0f), false).Size = new Vector3(100f, 1f, 100f);
            for (int i = 0; i < 100; i++) AddBox(world, $"Post{i}", new Vector3((i % 10) * 4f - 18f, 1f, (i / 10) * 4f - 18f), false);
            var player = world.CreateObject("Player");
            player.Transform.Position = new Vector3(0f, 1.02f, 0f);
            mover = player.AddComponent<CharacterMover>();
        });
        walk.Step(2);
        var start = mover.Transform.Position;
        for (int i = 0; i < 25; i++) CharacterMove();
        if (!mover.IsGrounded || Vector3.Distance(start, mover.Transform.Position) < 1f)
            throw new InvalidOperationException($"the mover should walk on the floor, is at {mover.Transform.Position}");
    }

    static Vector3 Grid(int i) => new((i % 10) * 3f, (i / 10 % 10) * 3f, (i / 100) * 3f);

    static BoxCollider AddBox(World world, string name, Vector3 position, bool trigger)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>(b => b.IsTrigger = trigger);
    }

    [Benchmark(Description = "trigger pass: 50 triggers, 1,000 colliders")]
    public int TriggerPass()
    {
        triggerPhysics.RunTriggerPass();
        return triggerPhysics.TriggerPairCount;
    }

    [Benchmark(Description = "character move")]
    public CollisionFlags CharacterMove()
    {
        // Three metres one way, three back, pressed to the ground as a walking controller does.
        float x = (moveCount++ / 50 % 2 == 0) ? 0.06f : -0.06f;
        return mover.Move(new Vector3(x, -0.04f, 0.01f));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        triggers.Dispose();
        walk.Dispose();
    }
}
