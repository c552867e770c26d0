using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Pool;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Pool;

// A pooled copy with a collider and a kinematic body (the collider first, as on the game's arrow)
// keeps its simulated body and shapes while it waits: out of the simulation, found by no cast and
// entering no trigger, and back where it is spawned next, with nothing made anew.
[Collection(AllocationCollection.Name)]
public class PooledBodyTests
{
    sealed class Counter : Behaviour
    {
        public int enters;

        protected override void OnTriggerEnter(Collider other) => enters++;
    }

    sealed class Fixture : IDisposable
    {
        public readonly SceneRunner Runner = new(_ => { });
        public readonly SceneObject Template = new("Dart");
        public readonly ObjectPool Pool;
        public readonly Counter Gate;

        public Fixture()
        {
            Template.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.2f, 0.8f));
            Template.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            var gate = World.CreateObject("Gate");
            gate.Transform.Position = new Vector3(10f, 0f, 0f);
            gate.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.IsTrigger = true; });
            Gate = gate.AddComponent<Counter>();
            Pool = ObjectPool.Of(World);
            Runner.Step();
        }

        public World World => Runner.World;

        public bool HitAt(Vector3 at) => World.Physics.Raycast(at + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 5f)
            && hit.Collider?.SceneObject.Name.StartsWith("Dart", StringComparison.Ordinal) == true;

        public int SimulatedBodies => World.Physics.Simulation.RigidBodies.Count;

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void A_reused_copy_keeps_its_body_which_waits_out_of_the_simulation_and_comes_back_where_it_is_spawned()
    {
        using var f = new Fixture();
        var a = new Vector3(-10f, 0f, 0f);
        var copy = f.Pool.Spawn(f.Template, a, Quaternion.Identity);
        f.Runner.Step();
        var rigid = copy.GetComponent<RigidBody>()!;
        var body = rigid.link!.Body;
        int bodies = f.SimulatedBodies;
        Assert.True(f.HitAt(a));

        f.Pool.Despawn(copy);
        f.Runner.Step();
        Assert.False(f.HitAt(a));
        Assert.Equal(bodies, f.SimulatedBodies); // kept, not removed and made again

        // Spawned inside the trigger: the same body, found there and nowhere else, entering it.
        var again = f.Pool.Spawn(f.Template, f.Gate.Transform.Position, Quaternion.Identity);
        Assert.Same(copy, again);
        f.Runner.Step();
        Assert.Same(body, rigid.link!.Body);
        Assert.True(rigid.link.Body.MotionType == Jitter2.Dynamics.MotionType.Kinematic);
        Assert.True(f.HitAt(f.Gate.Transform.Position));
        Assert.False(f.HitAt(a));
        Assert.Equal(1, f.Gate.enters);
        Assert.Equal(bodies, f.SimulatedBodies);

        // After one round trip, further ones make nothing: no body, no shape, no list.
        Action roundTrip = () =>
        {
            f.Pool.Despawn(copy);
            f.Runner.Step();
            f.Pool.Spawn(f.Template, a, Quaternion.Identity);
            f.Runner.Step();
        };
        roundTrip();
        Assert.Equal(0, Allocations.Count(roundTrip));
        Assert.True(f.HitAt(a));

        // A copy destroyed while it waits takes its kept body out of the simulation.
        f.Pool.Despawn(copy);
        f.World.Destroy(copy);
        f.Runner.Step();
        Assert.Equal(bodies - 1, f.SimulatedBodies);
    }

    [Fact]
    public void A_collider_whose_size_changed_while_it_waited_is_built_afresh()
    {
        using var f = new Fixture();
        var at = new Vector3(-10f, 0f, 0f);
        var copy = f.Pool.Spawn(f.Template, at, Quaternion.Identity);
        f.Runner.Step();
        f.Pool.Despawn(copy);
        copy.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 0.2f, 0.8f);
        f.Pool.Spawn(f.Template, at, Quaternion.Identity);
        f.Runner.Step();
        Assert.True(f.HitAt(at + new Vector3(1.2f, 0f, 0f)));
        Assert.False(f.HitAt(at + new Vector3(1.8f, 0f, 0f)));
    }
}
