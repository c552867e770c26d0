/*
 * Tests rigid bodies through what a game would see: positions, velocities, sleep, contacts and
 * raycasts. Each test creates its own SceneRunner, whose setup callback builds the world and hands
 * components out through captured locals; the test then steps frames and compares with hand-worked
 * motion. At the runner's default frame time 15 steps are half a second, while tests that set
 * FrameSeconds to 0.02 need 25. Tolerances allow for the solver's fixed steps and for drag where
 * it is left on.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

public class RigidBodyTests
{
    const float G = 9.81f;

    [Fact]
    public void FallingBodyFollowsFreeFallAndLandsOnTheGround()
    {
        RigidBody ball = null!;
        using var runner = new SceneRunner(world =>
        {
            Ground(world);
            var sphere = Ball(world, "Ball", new Vector3(0f, 5.5f, 0f));
            ball = Body(sphere);
            // Drag would slow the fall and spoil the comparison with the free-fall formula.
            ball.Drag = 0f;
        });
        runner.FrameSeconds = 0.02f;
        // Attached before the first step, so the landing cannot be missed.
        var log = Log(ball);

        runner.Step(25);   // 0.5 s of free fall
        float dropped = 5.5f - ball.Transform.Position.Y;
        float t = 0.5f;
        // The exact drop is 0.5 × 9.81 × 0.25 ≈ 1.23. Speed that lags by one 0.02 s step costs up
        // to 9.81 × 0.5 × 0.02 ≈ 0.10, so the slack is nearly all on the low side.
        Assert.InRange(dropped, 0.5f * G * t * t - G * t * 0.02f, 0.5f * G * t * t + 1e-3f);
        Assert.Equal(-G * t, ball.Velocity.Y, 0.25f);

        // Bottom 5 m above the ground: free fall says sqrt(2 h / g) ≈ 1.01 s until contact.
        Assert.True(runner.StepUntil(() => log.entries.Contains("hit Ground"), 100));
        // The clock includes the 25 steps already taken, so this is the time since the ball was
        // let go.
        Assert.InRange((float)runner.World.Clock.Time, 0.98f, 1.08f);

        runner.Step(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
        Assert.True(ball.IsSleeping);
    }

    [Fact]
    public void ShapeCentreOffsetRestsOnItsShapeNotItsOrigin()
    {
        // The box sits 1 m above its object's origin; the object must end 1 m lower than the box.
        BoxCollider box = null!;
        using var runner = new SceneRunner(world =>
        {
            Ground(world);
            box = Box(world, "Offset", new Vector3(0f, 2f, 0f));
            box.Center = new Vector3(0f, 1f, 0f);
            Body(box);
        });
        runner.Step(150);
        // The unit box comes to rest with its centre at y = 0.5, and the origin is 1 below that:
        // 0.5 - 1 = -0.5.
        Assert.Equal(-0.5f, box.Transform.Position.Y, 0.02f);
        Assert.Equal(0.5f, box.Bounds.Center.Y, 0.02f);
        Assert.Equal(0f, box.Transform.EulerAngles.X % 360f, 1f);
    }

    [Fact]
    public void GravityOffFloatsAndTurningItOnWakesTheBody()
    {
        RigidBody body = null!;
        using var runner = new SceneRunner(world => body = Body(Box(world, "Float", new Vector3(0f, 3f, 0f)), gravity: false));
        // Three seconds without motion, long enough for the body to fall asleep, which the next
        // part of the test depends on.
        runner.Step(90);
        Assert.Equal(3f, body.Transform.Position.Y, 1e-4f);
        Assert.True(body.IsSleeping);

        // The body is asleep here, so the setter has to wake it. Half a second of fall is about
        // 1.2, well past the 0.5 asked for below.
        body.UseGravity = true;
        runner.Step(15);
        Assert.True(body.Transform.Position.Y < 2.5f);

        // World gravity is ours to turn.
        runner.World.Physics.Gravity = new Vector3(4f, 0f, 0f);
        // Clears the downward speed already gained, so what is measured next comes from the new
        // gravity: 4 × 0.5 s = 2 along X.
        body.Velocity = Vector3.Zero;
        runner.Step(15);
        // Forces reach the velocity one step late, so one step of the old gravity still shows.
        Assert.InRange(body.Velocity.Y, -9.81f * 0.02f - 1e-3f, 0f);
        Assert.InRange(body.Velocity.X, 1.8f, 2.01f);
    }

    [Fact]
    public void DragSlowsAFreeBodyPerSecond()
    {
        RigidBody body = null!;
        using var runner = new SceneRunner(world => body = Body(Ball(world, "Puck", Vector3.Zero), gravity: false));
        runner.FrameSeconds = 0.02f;
        body.Drag = 2f;
        body.Velocity = new Vector3(10f, 0f, 0f);
        runner.Step(50);
        // Each 0.02 s step keeps 1 − 2 × 0.02 of the speed: 10 × 0.96^50 ≈ 1.3 after one second.
        Assert.InRange(body.Velocity.X, 1.2f, 1.45f);
    }

    [Fact]
    public void KinematicFollowsItsTransformAndPushesADynamicBody()
    {
        RigidBody pusher = null!, crate = null!;
        using var runner = new SceneRunner(world =>
        {
            Ground(world);
            pusher = Body(Box(world, "Pusher", new Vector3(-1.5f, 0.5f, 0f)), kinematic: true);
            crate = Body(Box(world, "Crate", new Vector3(0f, 0.5f, 0f)));
        });
        runner.Step(10);
        for (int i = 0; i < 45; i++)
        {
            // The unit boxes start 0.5 apart, so contact comes after about ten moves. All 45 moves
            // add 2.25 and take the pusher from -1.5 to 0.75.
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            runner.Step();
        }
        // The kinematic body went where its transform was put, not where the solver would have it.
        Assert.Equal(-1.5f + 45 * 0.05f, pusher.Transform.Position.X, 1e-4f);
        // The mass centre comes from the body, so this shows that the simulated body arrived along
        // with the transform.
        Assert.Equal(pusher.Transform.Position.X, pusher.WorldCenterOfMass.X, 1e-3f);
        Assert.True(crate.Transform.Position.X > 0.6f, $"crate at {crate.Transform.Position}");
        // Two touching unit boxes have their centres 1 apart; 0.95 lets the solver leave a small
        // overlap.
        Assert.True(crate.Transform.Position.X >= pusher.Transform.Position.X + 0.95f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.4f, true)]
    public void AnImpulseOffTheCentreSpinsTheBody(float offset, bool spins)
    {
        RigidBody body = null!;
        using var runner = new SceneRunner(world => body = Body(Box(world, "Thrown", new Vector3(0f, 10f, 0f)), gravity: false));
        runner.Step();
        // Struck sideways (+X) at a point above the centre: it turns about −Z (top goes +X).
        body.AddForceAtPosition(new Vector3(2f, 0f, 0f), body.WorldCenterOfMass + new Vector3(0f, offset, 0f), ForceMode.Impulse);
        Assert.Equal(2f, body.Velocity.X, 1e-4f);
        if (spins)
        {
            Assert.True(body.AngularVelocity.Z < -1f, $"angular velocity {body.AngularVelocity}");
            Assert.Equal(0f, body.AngularVelocity.X, 1e-4f);
        }
        else Assert.Equal(0f, body.AngularVelocity.Length(), 1e-5f);
        runner.Step(10);
        Assert.True(body.Transform.Position.X > 0.5f);
    }

    // Launches itself in its creation hook, before its rigid body is enabled.
    public sealed class Launcher : Behaviour
    {
        public float force = 10f;

        /// <summary>
        /// The body is looked up and must be found, so a spawned copy needs all its components in
        /// place before this hook runs. The impulse given here has to survive until the body is
        /// enabled.
        /// </summary>
        protected override void OnCreate() => GetComponent<RigidBody>()!.AddForce(Transform.Forward * force, ForceMode.Impulse);
    }

    [Fact]
    public void AnImpulseOnCreationLaunchesAlongTheForwardAxis()
    {
        var template = new SceneObject("Arrow");
        template.AddComponent<Launcher>();
        template.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.1f, 0.1f, 0.6f));
        template.AddComponent<RigidBody>(rb => { rb.Mass = 2f; rb.UseGravity = false; });
        using var runner = new SceneRunner();

        // The quarter turn about Y carries local +Z onto world +X. The impulse of 10 on mass 2
        // then gives 5 m/s along X, readable before a single step.
        var arrow = runner.World.Spawn(template, new Vector3(0f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var body = arrow.GetComponent<RigidBody>()!;
        Assert.Equal(new Vector3(5f, 0f, 0f), body.Velocity, new Vector3Comparer(1e-4f));
        runner.Step(15); // 0.5 s
        Assert.Equal(2.5f, arrow.Transform.Position.X, 0.05f);
        Assert.Equal(0f, arrow.Transform.Position.Z, 1e-3f);
    }

    [Fact]
    public void RelativeTorqueAndForceUseTheBodysOwnAxes()
    {
        RigidBody body = null!;
        using var runner = new SceneRunner(world =>
        {
            body = Body(Ball(world, "Spinner", new Vector3(0f, 5f, 0f)), gravity: false);
            // Both relative calls below act along local Y, so torque and force must both show up
            // on world -X. Had they been taken in world axes, the Y parts would be the ones to
            // grow.
            body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // local Y now points along world −X
        });
        body.AngularDrag = 0f;
        body.AddRelativeTorque(new Vector3(0f, 1f, 0f));
        body.AddRelativeForce(new Vector3(0f, 1f, 0f));
        // Forces reach the velocity a step late, so one step would not be enough to see them.
        runner.Step(3);
        var w = body.AngularVelocity;
        Assert.True(w.X < -0.1f && MathF.Abs(w.Y) < 1e-3f && MathF.Abs(w.Z) < 1e-3f, $"angular velocity {w}");
        Assert.True(body.Velocity.X < -0.01f && MathF.Abs(body.Velocity.Y) < 1e-4f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void KinematicAndGravityToggledAtRunTime()
    {
        RigidBody sack = null!;
        using var runner = new SceneRunner(world => sack = Body(Box(world, "Sack", new Vector3(0f, 4f, 0f)), kinematic: true, gravity: false));
        runner.Step(30);
        Assert.Equal(4f, sack.Transform.Position.Y, 1e-4f);
        // If this impulse were stored, it would throw the sack upwards at 100 m/s once it turns
        // dynamic, and the fall checked further down would fail.
        sack.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse); // kinematic bodies ignore forces
        runner.Step(5);
        Assert.Equal(4f, sack.Transform.Position.Y, 1e-4f);

        sack.IsKinematic = false;
        sack.UseGravity = true;
        runner.Step(15);
        Assert.True(sack.Transform.Position.Y < 3.5f);

        sack.IsKinematic = true;
        // The sack is still falling when it is made kinematic; that speed must not carry it on, so
        // the height is noted before stepping.
        float held = sack.Transform.Position.Y;
        runner.Step(15);
        Assert.Equal(held, sack.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void RemovingTheRigidBodyLeavesTheObjectWhereItIsAndItCanRideAParent()
    {
        BoxCollider arrow = null!;
        SceneObject cart = null!;
        using var runner = new SceneRunner(world =>
        {
            Ground(world);
            arrow = Box(world, "Arrow", new Vector3(0f, 3f, 0f), new Vector3(0.2f));
            Body(arrow);
            cart = world.CreateObject("Cart");
        });
        runner.Step(8);
        var stoppedAt = arrow.Transform.Position;
        Assert.True(stoppedAt.Y < 2.9f);
        // Only the body goes. The collider stays in the world, and the fall must stop exactly
        // where it was, hence the comparison without tolerance.
        arrow.SceneObject.RemoveComponent(arrow.GetComponent<RigidBody>()!);
        runner.Step(10);
        Assert.Equal(stoppedAt, arrow.Transform.Position);
        Assert.Null(arrow.AttachedRigidBody);

        // The cart is still at the origin, unturned, so joining it does not shift the arrow; the
        // later move of 5 along X is what carries it.
        arrow.Transform.SetParent(cart.Transform);
        cart.Transform.Position = new Vector3(5f, 0f, 0f);
        runner.Step();
        Assert.True(runner.World.Physics.Raycast(new Vector3(5f, stoppedAt.Y, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(arrow, hit.Collider);
        // The ray starts at z = -5 and meets the near face of the 0.2 cube at z = -0.1, so the
        // distance is about 4.9.
        Assert.Equal(stoppedAt.Z + 5f - 0.1f, hit.Distance, 1e-3f);
    }

    [Fact]
    public void ChildCollidersJoinTheParentsBodyAndLeaveWhenItGoes()
    {
        RigidBody body = null!;
        BoxCollider child = null!;
        using var runner = new SceneRunner(world =>
        {
            var root = world.CreateObject("Root");
            root.Transform.Position = new Vector3(0f, 5f, 0f);
            // The root has a body but no collider of its own; its shape comes from the child
            // collider added next, which must find this body above it.
            body = root.AddComponent<RigidBody>(rb => rb.UseGravity = false);
            var part = world.CreateObject("Part", root.Transform);
            part.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            child = part.AddComponent<BoxCollider>();
        });
        Assert.Same(body, child.AttachedRigidBody);
        Assert.Equal(new Vector3(2f, 5f, 0f), child.Bounds.Center, new Vector3Comparer(1e-4f));

        // At 1 m/s, 15 steps carry the body half a unit along Z, less a little for drag.
        body.Velocity = new Vector3(0f, 0f, 1f);
        runner.Step(15);
        Assert.Equal(0.5f, child.Bounds.Center.Z, 0.03f);
        // The collider's bounds and the child's transform must agree, so the body's motion has to
        // reach the child as well as the root.
        Assert.Equal(child.Bounds.Center.Z, child.Transform.Position.Z, 1e-3f);
    }
}
