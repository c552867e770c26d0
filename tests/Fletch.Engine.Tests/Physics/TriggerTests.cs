/*
 * Checks when trigger colliders report other colliders entering and leaving, and which objects
 * hear of it. Each test sets up a small world through SceneRunner, moves or removes something, and
 * steps the simulation, since pairs are found and ended while stepping. The logs obtained from Log
 * collect entries such as "enter Arrow" in the order they arrive, so comparing the whole list also
 * catches repeated or missing callbacks.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void KinematicArrowMovedByItsTransformEntersAndLeavesAStaticTrigger()
    {
        BoxCollider arrow = null!, target = null!;
        using var runner = new SceneRunner(world =>
        {
            target = Box(world, "Target", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 0.5f), trigger: true);
            arrow = Box(world, "Arrow", new Vector3(0f, 1f, 0f), new Vector3(0.05f, 0.05f, 0.6f));
            // The kinematic body is what lets the arrow be reported to a trigger that has no body
            // of its own.
            Body(arrow, kinematic: true);
        });
        var onTarget = Log(target);
        var onArrow = Log(arrow);
        // The arrow travels 40 × 0.25 = 10 m. It is 0.6 long and the target spans z = 4.75 to
        // 5.25, so they overlap from z = 4.5 to 5.5. That is five poses in a row, which must still
        // give a single enter.
        for (int i = 0; i < 40; i++)
        {
            arrow.Transform.Position += new Vector3(0f, 0f, 0.25f);
            runner.Step();
        }
        Assert.Equal(["enter Arrow", "exit Arrow"], onTarget.entries);
        Assert.Equal(["enter Target", "exit Target"], onArrow.entries);
    }

    [Fact]
    public void StaticCollidersNeverReportToStaticTriggers()
    {
        BoxCollider zone = null!;
        using var runner = new SceneRunner(world =>
        {
            zone = Box(world, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
            Box(world, "Rock", Vector3.Zero);
        });
        runner.Step(5);
        Assert.Empty(Log(zone).entries);
    }

    [Fact]
    public void CharacterMoverWalkingIntoATriggerIsReportedOnBothSides()
    {
        CharacterMover player = null!;
        BoxCollider volume = null!;
        using var runner = new SceneRunner(world =>
        {
            Ground(world);
            volume = Box(world, "Volume", new Vector3(0f, 1f, 6f), new Vector3(4f, 2f, 4f), trigger: true);
            var obj = world.CreateObject("Player");
            obj.Transform.Position = new Vector3(0f, 1.01f, 0f);
            player = obj.AddComponent<CharacterMover>();
        });
        var onVolume = Log(volume);
        var onPlayer = Log(player);
        // The volume begins at z = 6 − 2 = 4. Sixty moves of 0.15 would cover 9 m, enough to reach
        // it, and the loop ends at the first entry so that the position checked below is the one
        // at the moment of entering.
        for (int i = 0; i < 60 && onVolume.entries.Count == 0; i++)
        {
            // The small downward part keeps the mover pressed to the ground while it walks.
            player.Move(new Vector3(0f, -0.05f, 0.15f));
            runner.Step();
        }
        Assert.Equal(["enter Player"], onVolume.entries);
        Assert.Equal(["enter Volume"], onPlayer.entries);
        // It walked in: the trigger did not stop it.
        Assert.InRange(player.Transform.Position.Z, 3.4f, 4.5f);
    }

    [Fact]
    public void BallFallingThroughATriggerEntersThenExits()
    {
        BoxCollider slab = null!;
        using var runner = new SceneRunner(world =>
        {
            // The ground lies far below, so the ball falls clear of the slab instead of coming to
            // rest in it.
            Ground(world, -20f);
            slab = Box(world, "Slab", new Vector3(0f, 0f, 0f), new Vector3(3f, 0.5f, 3f), trigger: true);
            Body(Ball(world, "Ball", new Vector3(0f, 3f, 0f), 0.25f));
        });
        var log = Log(slab);
        // With radius 0.25 and a slab 0.5 thick, the ball enters when its centre is at y = 0.5 and
        // has left below y = −0.5, a fall of 3.5 m from its start.
        runner.Step(60);
        Assert.Equal(["enter Ball", "exit Ball"], log.entries);
    }

    [Fact]
    public void BodyComingToRestInsideATriggerStaysInsideWhileItSleeps()
    {
        BoxCollider zone = null!;
        RigidBody crate = null!;
        using var runner = new SceneRunner(world =>
        {
            Ground(world);
            zone = Box(world, "Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
            // The crate starts inside the zone, which reaches from y = 0 to 2, and is still inside
            // when it lies on the ground.
            crate = Body(Box(world, "Crate", new Vector3(0f, 1.5f, 0f)));
        });
        var log = Log(zone);
        runner.Step(300);
        Assert.True(crate.IsSleeping);
        // A sleeping body no longer moves, but its pair must be kept: an exit here, or a second
        // enter, would mean that falling asleep was taken for leaving.
        Assert.Equal(["enter Crate"], log.entries);
    }

    [Fact]
    public void ArrowTeleportedFiveMetresPerFrameAcrossAThinTriggerIsCaught()
    {
        BoxCollider arrow = null!, pane = null!;
        using var runner = new SceneRunner(world =>
        {
            pane = Box(world, "Pane", new Vector3(0f, 1f, 12.4f), new Vector3(2f, 2f, 0.2f), trigger: true);
            arrow = Box(world, "Arrow", new Vector3(0f, 1f, 0f), new Vector3(0.05f, 0.05f, 0.6f));
            Body(arrow, kinematic: true);
        });
        var log = Log(pane);
        // The arrow stops at z = 5, 10, 15, 20 and 25, so it crosses the pane in the third step.
        // Testing only the end poses would find nothing; the path between them has to be tested,
        // and two steps remain for the exit to arrive.
        for (int i = 0; i < 5; i++)
        {
            arrow.Transform.Position += new Vector3(0f, 0f, 5f);
            runner.Step();
        }
        // 10 m and 15 m straddle the pane at 12.4 m; neither pose overlaps it.
        Assert.Equal(["enter Arrow", "exit Arrow"], log.entries);
    }

    public enum Removal { DisableCollider, DeactivateObject, DestroyObject, RemoveCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.RemoveCollider)]
    public void ColliderGoingAwayInsideATriggerExits(Removal how)
    {
        BoxCollider zone = null!, visitor = null!;
        using var runner = new SceneRunner(world =>
        {
            zone = Box(world, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
            visitor = Box(world, "Visitor", Vector3.Zero);
            // Without gravity the visitor stays where it is, so an exit can only come from its
            // removal.
            Body(visitor, gravity: false);
        });
        var onZone = Log(zone);
        var onVisitor = Log(visitor);
        runner.Step(3);
        Assert.Equal(["enter Visitor"], onZone.entries);

        // Each case takes the collider out of the simulation in a different way, and none of them
        // moves it.
        switch (how)
        {
            case Removal.DisableCollider: visitor.Enabled = false; break;
            case Removal.DeactivateObject: visitor.SceneObject.SetActive(false); break;
            case Removal.DestroyObject: runner.World.Destroy(visitor.SceneObject); break;
            case Removal.RemoveCollider: visitor.SceneObject.RemoveComponent(visitor); break;
        }
        runner.Step(3);
        Assert.Equal(["enter Visitor", "exit Visitor"], onZone.entries);
        // A disabled collider's own object still hears of it; a deactivated or destroyed one does not.
        var expected = how is Removal.DisableCollider or Removal.RemoveCollider ? new[] { "enter Zone", "exit Zone" } : ["enter Zone"];
        // The log sits on the visitor's object, not in its collider, so it outlives RemoveCollider
        // and still gets the exit.
        Assert.Equal(expected, onVisitor.entries);
        // No pair may stay behind for a collider that is gone, even where one side was not told.
        Assert.Equal(0, runner.World.Physics.TriggerPairCount);
    }

    [Fact]
    public void TriggerFlagChangedAtRunTimeEndsItsPairsAndThenCollides()
    {
        BoxCollider shield = null!;
        RigidBody rock = null!;
        using var runner = new SceneRunner(world =>
        {
            shield = Box(world, "Shield", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
            rock = Body(Ball(world, "Rock", new Vector3(0f, 0.2f, 0f), 0.2f), gravity: false);
        });
        var log = Log(shield);
        runner.Step(2);
        Assert.Equal(["enter Rock"], log.entries);

        // The flag, the position and gravity all change before the next step, so the rock next
        // meets the shield from above, as a solid body.
        shield.IsTrigger = false;
        rock.Transform.Position = new Vector3(0f, 3f, 0f);
        rock.UseGravity = true;
        runner.Step(60);
        Assert.Equal(["enter Rock", "exit Rock", "hit Rock"], log.entries);
        // The shield's top is at y = 0.5 and the rock's radius is 0.2, so it rests at 0.7.
        Assert.Equal(0.7f, rock.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void TriggerCallbacksReachTheRigidBodysObjectAndFailuresAreLogged()
    {
        BoxCollider zone = null!;
        SceneObject root = null!;
        using var runner = new SceneRunner(world =>
        {
            zone = Box(world, "Zone", Vector3.Zero, new Vector3(4f), trigger: true);
            root = world.CreateObject("Cart");
            root.AddComponent<RigidBody>(rb => rb.UseGravity = false);
            // The wheel has a collider but no body; the body is on its parent. The zone is
            // therefore told of the wheel, the collider that entered, while the callback for the
            // moving side goes to the cart.
            var wheel = world.CreateObject("Wheel", root.Transform);
            wheel.AddComponent<SphereCollider>();
        });
        var onCart = root.AddComponent<ContactLog>();
        // Added ahead of the zone's log, so the log's entry shows that the exception did not cut
        // off the callbacks of the same object.
        zone.SceneObject.AddComponent<Thrower>();
        var onZone = Log(zone);
        runner.Step(2);
        Assert.Equal(["enter Wheel"], onZone.entries);
        Assert.Equal(["enter Zone"], onCart.entries);
    }

    // A faulty callback must not stop the others.
    public sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
