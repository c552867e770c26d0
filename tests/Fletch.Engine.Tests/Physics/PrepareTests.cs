/*
 * Checks that preparing the physics early changes neither the outcome of a scene nor when the
 * simulation starts: the first body starts it, and gravity set between the two still applies.
 */
using System.Numerics;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

public class PrepareTests
{
    [Fact]
    public void A_simulation_made_ready_ahead_plays_the_same_pile_bit_for_bit()
    {
        Assert.Equal(DeterminismScene.Run(7, 120), DeterminismScene.Run(7, 120, prepared: true));
    }

    [Fact]
    public void Nothing_steps_before_the_first_body_and_gravity_set_after_preparing_holds()
    {
        using var runner = new SceneRunner { FrameSeconds = 0.02f };
        var physics = runner.World.Physics;
        physics.Prepare();
        physics.Prepare(); // twice is once
        physics.Gravity = new Vector3(0f, -2f, 0f);
        runner.Step(10);
        // Two Prepare calls and ten frames must leave the simulation unstarted; adding the ball's
        // body below starts it at once.
        Assert.False(physics.HasSimulation);

        var ball = Body(Ball(runner.World, "Ball", new Vector3(0f, 50f, 0f)));
        ball.Drag = 0f;
        Assert.True(physics.HasSimulation);
        runner.Step(50); // one second
        // One second at -2 gives -2. The tolerance of 0.05 leaves room for one 0.02 s step of lag,
        // which is 0.04.
        Assert.Equal(-2f, ball.Velocity.Y, 0.05f);
    }
}
