/*
 * Checks that physics casts can be made while a contact is being delivered. A ball falls through a
 * trigger onto the ground; CastingReceiver sits on both of those colliders and TriggerCaster on
 * the trigger, and their callbacks cast and store the names they find. The scene then runs 60
 * steps before the test reads the lists, whose order records both the order of the casts and the
 * order of hits within one cast.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

public class CastInCallbackTests
{
    // Casts from inside contact callbacks: each side casts, one of them after moving and
    // rescaling a third collider (so the cast first rebuilds that body), and the callbacks still
    // read their own collision intact afterwards.
    sealed class CastingReceiver : Behaviour
    {
        public Transform? moveFirst;
        public readonly List<string> seen = [];
        public Vector3 normalAfterCasts;
        readonly RaycastHit[] buffer = new RaycastHit[8];

        protected override void OnCollisionEnter(Collision collision)
        {
            var physics = World!.Physics;
            // Taken before the first cast, so the comparison at the end shows whether the casts
            // disturbed this collision's contact data.
            var before = collision.GetContact(0).Normal;
            if (moveFirst is not null)
            {
                moveFirst.LocalScale = new Vector3(2f, 1f, 2f);
                moveFirst.Position = new Vector3(6f, 0.5f, 0f);
            }
            // Straight down at x = 0 the ray meets the ball and then the ground, so these two
            // names come first; the trigger there is absent under the default trigger setting.
            int count = physics.RaycastAll(new Vector3(0f, 10f, 0f), -Vector3.UnitY, buffer);
            for (int i = 0; i < count; i++) seen.Add(buffer[i].Collider!.Name);
            // The post starts at x = 20, so this ray at x = 6 finds it only if the cast takes in
            // the move made just above.
            seen.Add(physics.Raycast(new Vector3(6f, 10f, 0f), -Vector3.UnitY, out var hit) ? hit.Collider!.Name : "-");
            seen.Add(physics.SphereCast(new Vector3(-6f, 10f, 0f), 0.2f, -Vector3.UnitY, out hit) ? hit.Collider!.Name : "-");
            normalAfterCasts = collision.GetContact(0).Normal;
            Assert.Equal(before, normalAfterCasts);
        }
    }

    sealed class TriggerCaster : Behaviour
    {
        public readonly List<string> seen = [];

        protected override void OnTriggerEnter(Collider other)
        {
            var physics = World!.Physics;
            seen.Add(other.Name);
            seen.Add(physics.Linecast(new Vector3(-6f, 10f, 0f), new Vector3(-6f, -1f, 0f), out var hit) ? hit.Collider!.Name : "-");
        }
    }

    [Fact]
    public void Casts_from_collision_and_trigger_callbacks_see_the_scene_and_leave_the_delivery_intact()
    {
        CastingReceiver onBall = null!, onGround = null!;
        TriggerCaster onGate = null!;
        using var runner = new SceneRunner(world =>
        {
            var ground = Ground(world);
            var ball = Ball(world, "Ball", new Vector3(0f, 1f, 0f));
            Body(ball);
            var post = Box(world, "Post", new Vector3(20f, 3f, 0f));
            Box(world, "Stone", new Vector3(-6f, 0.5f, 0f));
            var gate = Box(world, "Gate", new Vector3(0f, 0.6f, 0f), new Vector3(3f, 0.2f, 3f), trigger: true);
            // Both receivers move the same post to the same pose, so the result doesn't depend on
            // which callback runs first.
            onBall = ball.SceneObject.AddComponent<CastingReceiver>(r => r.moveFirst = post.Transform);
            onGround = ground.SceneObject.AddComponent<CastingReceiver>(r => r.moveFirst = post.Transform);
            onGate = gate.SceneObject.AddComponent<TriggerCaster>();
        });
        runner.Step(60);

        // Whichever side hears first moves the post under the second ray; both casts find it there.
        Assert.Equal(["Ball", "Ground", "Post", "Stone"], onBall.seen);
        Assert.Equal(["Ball", "Ground", "Post", "Stone"], onGround.seen);
        Assert.Equal(Vector3.UnitY, onBall.normalAfterCasts, new Vector3Comparer(1e-3f));
        Assert.Equal(["Ball", "Stone"], onGate.seen);
        // The unit-wide post scaled by 2 in X must also report bounds 2 wide.
        Assert.Equal(2f, runner.World.Find("Post")!.GetComponent<BoxCollider>()!.Bounds.Size.X, 1e-3f);
    }
}
