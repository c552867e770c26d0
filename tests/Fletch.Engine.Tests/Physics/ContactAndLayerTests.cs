/*
 * Checks who is told about a contact, what the contact contains, and how contacts end when a
 * collider is switched off or a pair is ignored. ContactLog components attached through Log record
 * the callbacks, while ignored pairs are judged mainly by position: a box that rests stays at y of
 * about 1, and one that is let through falls below the floor. Rules are set by layer or by
 * collider pair, before contact in some tests and during it in others.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// One test here measures allocated bytes, so the class joins the allocation collection; xUnit
/// doesn't run classes of one collection in parallel with each other.
/// </summary>
[Xunit.Collection(AllocationCollection.Name)]
public class ContactAndLayerTests
{
    [Fact]
    public void CollisionReachesBothSidesWithPointsOnTheStruckFace()
    {
        BoxCollider table = null!;
        SphereCollider ball = null!;
        using var runner = new SceneRunner(world =>
        {
            table = Box(world, "Table", new Vector3(1f, 0.5f, 2f), new Vector3(2f, 1f, 2f));
            ball = Ball(world, "Ball", new Vector3(1.3f, 3f, 2.2f), 0.25f);
            Body(ball);
        });
        var onTable = Log(table);
        var onBall = Log(ball);
        runner.Step(90);

        Assert.Equal(["hit Ball"], onTable.entries);
        Assert.Equal(["hit Table"], onBall.entries);
        // The table has no rigid body of its own yet still hears the collision. Each log sees the
        // opposite side, so the table's holds the ball's body and the ball's holds null.
        Assert.Same(ball.AttachedRigidBody, onTable.lastOtherBody);
        Assert.Null(onBall.lastOtherBody);
        Assert.Same(table.SceneObject, onBall.lastOtherObject);

        var (point, normal) = Assert.Single(onBall.points);
        Assert.Equal(1f, point.Y, 0.03f);               // the table's top face
        Assert.Equal(1.3f, point.X, 0.02f);
        Assert.Equal(2.2f, point.Z, 0.02f);
        Assert.Equal(Vector3.UnitY, normal, new Vector3Comparer(1e-3f));   // from the table towards the ball
        var (tablePoint, tableNormal) = Assert.Single(onTable.points);
        // The same contact seen from the table has the opposite normal, because the normal points
        // towards the receiver.
        Assert.Equal(-Vector3.UnitY, tableNormal, new Vector3Comparer(1e-3f));
        Assert.InRange(tablePoint.Y, 0.85f, 1.001f);    // the ball's lowest point, at or just inside the face
    }

    [Fact]
    public void RemovedAndReturnedColliderTouchesAfresh()
    {
        SphereCollider ball = null!;
        using var runner = new SceneRunner(world =>
        {
            Ground(world);
            ball = Ball(world, "Ball", new Vector3(0f, 0.6f, 0f));
            Body(ball);
        });
        var log = Log(ball);
        runner.Step(30);
        Assert.Equal(["hit Ground"], log.entries);
        var ground = runner.World.Find("Ground")!.GetComponent<BoxCollider>()!;
        Assert.True(runner.World.Physics.IsTouching(ball, ground));

        // The simulation says nothing when a body goes; the contact must still end.
        ball.Enabled = false;
        // Checked without a step in between, so disabling must end the contact at once.
        Assert.False(runner.World.Physics.IsTouching(ball, ground));
        ball.Enabled = true;
        runner.Step(10);
        // The second entry shows that the pair was forgotten; had the contact survived the off and
        // on, no new enter would be reported.
        Assert.Equal(["hit Ground", "hit Ground"], log.entries);
    }

    [Fact]
    public void LayerEightStopsCollidingWithItselfForTheRestOfTheRun()
    {
        using var runner = new SceneRunner(world => { });
        var world = runner.World;
        world.Scenes.Register(1, "drop", w =>
        {
            Box(w, "Floor8", Vector3.Zero, new Vector3(10f, 1f, 10f), layer: 8);
            Body(Box(w, "Falling8", new Vector3(-2f, 2f, 0f), layer: 8));
            Body(Box(w, "Falling0", new Vector3(2f, 2f, 0f), layer: 0));
        });
        // Set before the scene is loaded, so the rule must also hold for colliders created later.
        world.Physics.IgnoreLayerCollision(8, 8);
        Assert.True(world.Physics.GetIgnoreLayerCollision(8, 8));
        Assert.False(world.Physics.GetIgnoreLayerCollision(8, 0));

        // A scene load does not undo it.
        world.Scenes.LoadImmediately(1);
        runner.Step(60);
        // The floor slab spans y from -0.5 to 0.5, so a centre below -2 has gone right through it,
        // while the box on layer 0 rests at 0.5 + 0.5 = 1.
        Assert.True(world.Find("Falling8")!.Transform.Position.Y < -2f);
        Assert.Equal(1f, world.Find("Falling0")!.Transform.Position.Y, 0.03f);
        // A set bit means that the layers collide: every bit except bit 8 is still set, which also
        // shows that no other layer was affected.
        Assert.Equal(~(1 << 8), world.Physics.GetLayerCollisionMask(8));

        // Passing false lifts the rule again.
        world.Physics.IgnoreLayerCollision(8, 8, false);
        Assert.False(world.Physics.GetIgnoreLayerCollision(8, 8));
    }

    [Fact]
    public void IgnoredPairPassesThroughAndOthersStillCollide()
    {
        BoxCollider floor = null!, ghost = null!, solid = null!;
        using var runner = new SceneRunner(world =>
        {
            floor = Box(world, "Floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
            ghost = Box(world, "Ghost", new Vector3(-2f, 2f, 0f));
            solid = Box(world, "Solid", new Vector3(2f, 2f, 0f));
            Body(ghost);
            Body(solid);
        });
        runner.World.Physics.IgnoreCollision(floor, ghost);
        // Asked with the colliders in the other order, since an ignored pair has no first or
        // second side.
        Assert.True(runner.World.Physics.GetIgnoreCollision(ghost, floor));
        runner.Step(60);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(1f, solid.Transform.Position.Y, 0.03f);
        Assert.Empty(Log(floor).entries);
    }

    [Fact]
    public void IgnoreAddedWhileTouchingWakesAndDropsTheContact_RepeatingItChangesNothing()
    {
        BoxCollider floor = null!, crate = null!;
        using var runner = new SceneRunner(world =>
        {
            floor = Box(world, "Floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
            crate = Box(world, "Crate", new Vector3(0f, 1f, 0f));
            Body(crate);
        });
        var physics = runner.World.Physics;
        runner.Step(200);
        // The crate must be asleep for this test to mean anything: a sleeping body isn't
        // simulated, so it would hang in the air unless ignoring the pair also wakes it.
        Assert.True(crate.AttachedRigidBody!.IsSleeping);

        physics.IgnoreCollision(floor, crate);
        Assert.False(physics.IsTouching(floor, crate));

        // Repeated every frame by game code: no allocation and no second effect.
        physics.IgnoreCollision(floor, crate);
        Allocations.Settle();
        // The counter covers this thread alone, so allocations on other threads don't enter the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            physics.IgnoreCollision(floor, crate);
            physics.IgnoreLayerCollision(8, 8);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The pair stops touching at once, but the waking is checked only after a step has run.
        runner.Step(1);
        Assert.False(crate.AttachedRigidBody.IsSleeping);
        runner.Step(30);
        Assert.True(crate.Transform.Position.Y < 0f);
    }

    [Fact]
    public void LayerIgnoreAddedWhileTouchingDropsTheContact()
    {
        BoxCollider crate = null!;
        using var runner = new SceneRunner(world =>
        {
            Box(world, "Floor", Vector3.Zero, new Vector3(10f, 1f, 10f), layer: 3);
            crate = Box(world, "Crate", new Vector3(0f, 1f, 0f), layer: 4);
            Body(crate);
        });
        runner.Step(200);
        // Confirms that the crate rests on the floor first, so the later fall can only follow from
        // the layer rule.
        Assert.Equal(1f, crate.Transform.Position.Y, 0.03f);
        // The crate's layer is 4 and the floor's is 3; the rule has to reach a contact that
        // already exists, not just new ones.
        runner.World.Physics.IgnoreLayerCollision(4, 3);
        runner.Step(30);
        Assert.True(crate.Transform.Position.Y < 0f);
    }
}
