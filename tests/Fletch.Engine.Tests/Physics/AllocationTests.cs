/*
 * Runs a busy physics scene and requires that stepping it and querying it allocate no managed
 * memory once it has warmed up. Three small behaviours supply the load: a moving arrow that casts
 * rays, a walking character and counters on trigger zones. The scene is built and stepped first,
 * then the counted block runs, and the totals are checked last to show that the work really took
 * place.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

[Xunit.Collection(AllocationCollection.Name)]
public class AllocationTests
{
    // Flies forward by its transform every frame and casts its ray, as the game's arrow does.
    public sealed class Flier : Behaviour
    {
        public RaycastHit hit;
        public int hits;

        protected override void OnFrame()
        {
            var from = Transform.Position;
            Transform.Position = from + new Vector3(0f, 0f, 0.3f);
            // The ray starts at the old position and is as long as the move, so consecutive rays
            // join up without gaps.
            if (World!.Physics.Raycast(from, Vector3.UnitZ, out hit, 0.3f)) hits++;
            // Going back to -30 makes a lap of 60 units, about 200 frames at 0.3 each, so the
            // arrow goes on meeting the zones.
            if (Transform.Position.Z > 30f) Transform.Position = new Vector3(from.X, from.Y, -30f);
        }
    }

    // Walks in a circle through the physics steps.
    public sealed class Walker : Behaviour
    {
        public int touched;
        float angle;

        /// <summary>
        /// The handler is attached once at the start, so no delegate has to be created during the
        /// steps.
        /// </summary>
        protected override void OnStart() => GetComponent<CharacterMover>()!.ColliderHit += Touch;

        void Touch(CharacterMoverHit hit) => touched++;

        protected override void OnPhysicsStep()
        {
            angle += 0.05f;
            // Turning 0.05 radians per step while moving 0.06 traces a circle of radius 1.2. The
            // constant downward part presses the character onto the ground, so contacts keep being
            // reported.
            GetComponent<CharacterMover>()!.Move(new Vector3(MathF.Cos(angle) * 0.06f, -0.04f, MathF.Sin(angle) * 0.06f));
        }
    }

    // Counts trigger contacts without building strings.
    public sealed class Counter : Behaviour
    {
        public int enters, exits;

        protected override void OnTriggerEnter(Collider other) => enters++;

        protected override void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void SteadyPlayAllocatesNothing()
    {
        Flier flier = null!;
        Walker walker = null!;
        var watchers = new List<Counter>();
        using var runner = new SceneRunner(world =>
        {
            Ground(world, 0f, 80f);
            for (int i = 0; i < 200; i++)
                Box(world, $"Post{i}", new Vector3(-30f + (i % 20) * 3f, 1f, -30f + (i / 20) * 6f), new Vector3(0.5f, 2f, 0.5f));
            for (int i = 0; i < 10; i++)
            {
                var zone = Box(world, $"Zone{i}", new Vector3(-1f, 1f, -25f + i * 5f), new Vector3(4f, 2f, 0.3f), trigger: true);
                watchers.Add(zone.SceneObject.AddComponent<Counter>());
            }
            for (int i = 0; i < 20; i++) Body(Box(world, $"Crate{i}", new Vector3(10f + (i % 5) * 1.5f, 0.6f + (i / 5) * 1.2f, 20f)));
            // Placed at the same x and height as the zones, so its flight along Z goes through
            // each of them.
            var arrow = Box(world, "Arrow", new Vector3(-1f, 1f, -28f), new Vector3(0.05f, 0.05f, 0.6f));
            Body(arrow, kinematic: true);
            flier = arrow.SceneObject.AddComponent<Flier>();
            var player = world.CreateObject("Player");
            player.Transform.Position = new Vector3(20f, 1.05f, -20f);
            player.AddComponent<CharacterMover>();
            walker = player.AddComponent<Walker>();
        });
        // Memory taken on first use falls into these steps, before the count begins.
        runner.Step(300);
        int enteredBefore = watchers.Sum(w => w.enters);
        var physics = runner.World.Physics;
        // Created outside the counted block and reused by each query, so the array itself is not
        // counted.
        var buffer = new RaycastHit[16];

        int found = 0;
        // Counted with collections held off: on a loaded machine a collection started by another
        // thread moves this thread's count without an allocation.
        long allocated = Allocations.Count(() =>
        {
            for (int frame = 0; frame < 200; frame++)
            {
                runner.Step();
                if (physics.Raycast(new Vector3(0f, 1f, -40f), Vector3.UnitZ, out _, 100f)) found++;
                if (physics.SphereCast(new Vector3(20f, 5f, -20f), 0.3f, -Vector3.UnitY, out _, 10f)) found++;
                found += physics.RaycastAll(new Vector3(-30f, 1f, -40f), Vector3.UnitZ, buffer, 100f, triggers: QueryTriggers.Collide);
                if (physics.Linecast(new Vector3(-40f, 1f, 0f), new Vector3(40f, 1f, 0f), out _)) found++;
            }
        });

        // An idle scene would allocate nothing either, so these checks come first. More than 600
        // finds over 200 frames means more than three per frame on average.
        Assert.True(found > 600, $"queries found {found}");
        Assert.True(watchers.Sum(w => w.enters) - enteredBefore >= 10, "the arrow kept passing the trigger zones");
        // Equal totals mean that no zone still holds the arrow when the run ends and that no exit
        // was lost.
        Assert.Equal(watchers.Sum(w => w.enters), watchers.Sum(w => w.exits));
        Assert.True(walker.touched > 100);
        Assert.Equal(0, allocated);
    }
}
