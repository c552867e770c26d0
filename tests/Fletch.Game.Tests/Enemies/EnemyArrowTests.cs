/*
 * Checks how enemy bolts and volley arrows fly, stick, drift in the wind and disappear. Each test
 * sets up a small scene with EnemyFixture, launches arrows with Loose, then steps whole frames and
 * reads Flying, ArrowStick, IsDestroyed and the error count. The "destroy" event travels over the
 * static EventManager.instance, so a scene needs its own bus for bolts to hear it. Destroyed
 * objects and bodies go at the end of a frame, which is why a Step comes between an action and its
 * check.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Fletch.Game.Content;
using Fletch.Game.Enemies;
using static Fletch.Game.Tests.Enemies.EnemyFixture;

namespace Fletch.Game.Tests.Enemies;

public class EnemyArrowTests
{
    // Seconds from an arrow's start to its removal, stepping whole frames.
    static double LifeOf(SceneRunner runner, SceneObject arrow, EnemyArrow flight, out bool stuck)
    {
        // One frame lets the arrow start before its birth time is read.
        runner.Step();
        double start = runner.World.Clock.Time;
        // 40 s at 30 frames a second, beyond the longest life expected here, 30 s.
        Assert.True(runner.StepUntil(() => arrow.IsDestroyed, 40 * 30), "the arrow was never removed");
        // Read after the removal: the component keeps its last value, and an arrow that struck
        // something is no longer flying.
        stuck = !flight.Flying;
        return runner.World.Clock.Time - start;
    }

    [Theory]
    // A turret bolt: 10 s of flight unhit; stuck after about 2 s, 10 + 20 s after its start.
    [InlineData("bolt", false, 10.0)]
    [InlineData("bolt", true, 30.0)]
    // A volley arrow: its flying life unhit; stuck at about 2 s, 20 s more where it struck.
    [InlineData("volley", false, 10.0)]
    [InlineData("volley", true, 22.0)]
    public void Arrows_go_when_their_lifetimes_end_unhit_and_stuck(string kind, bool wall, double life)
    {
        SceneObject arrow = null!;
        using var runner = new SceneRunner(world =>
        {
            Bus(world);
            // 45 m/s bolts meet a wall 90 m off after 2 s; 25 m/s arrows one 50 m off.
            float speed = kind == "bolt" ? EnemyTemplates.BoltSpeed : 25f;
            if (wall) Wall(world, new Vector3(0f, 1f, speed * 2f));
            var template = kind == "bolt" ? EnemyTemplates.BuildTurretBolt() : EnemyTemplates.BuildVolleyArrow(landing: false);
            // Without gravity the arrow holds its height and meets the wall; without a wall there
            // is nothing at all to hit.
            arrow = Loose(world, template, new Vector3(0f, 1f, 0f), Vector3.UnitZ, speed, gravity: false);
        });
        var flight = arrow.GetComponent<EnemyArrow>()!;
        double lived = LifeOf(runner, arrow, flight, out bool stuck);
        Assert.Equal(wall, stuck);
        Assert.Equal(life, lived, 0.05);
    }

    [Fact]
    public void A_stuck_bolt_leaves_an_anchor_on_what_it_struck_sends_arrowStuck_and_adds_nothing_to_its_body()
    {
        SceneObject bolt = null!, crate = null!, bare = null!, other = null!;
        using var runner = new SceneRunner(world =>
        {
            Bus(world);
            Ground(world);
            crate = world.CreateObject("Crate");
            // A 1 m cube centred at Z = 6 has its near face at 5.5, the figure the position and
            // ray checks below rely on.
            crate.Transform.Position = new Vector3(0f, 0.5f, 6f);
            crate.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
            crate.AddComponent<RigidBody>(b => b.Mass = 20f);
            crate.AddComponent<StuckReceiver>();
            bolt = Loose(world, EnemyTemplates.BuildTurretBolt(), new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, 30f, gravity: false);
            // A second bolt into a wall that has no receiver: the message needs none.
            bare = Wall(world, new Vector3(20f, 1f, 6f), "Bare");
            // Launched 20 m to the side so that the two bolts cannot meet each other's target.
            other = Loose(world, EnemyTemplates.BuildTurretBolt(), new Vector3(20f, 1f, 0f), Vector3.UnitZ, 30f, gravity: false);
        });
        var flight = bolt.GetComponent<EnemyProjectile>()!;
        var crateBody = crate.GetComponent<RigidBody>()!;
        // At 30 m/s the 5.5 m take about 0.2 s, so 60 frames are ample; both bolts must have
        // struck before either is examined.
        Assert.True(runner.StepUntil(() => !flight.Flying && !other.GetComponent<EnemyProjectile>()!.Flying, 60));
        runner.Step(); // the body goes at the end of the frame

        var anchor = flight.ArrowStick!;
        Assert.Equal(EnemyArrow.StickAnchorName, anchor.SceneObject.Name);
        Assert.Same(crate.Transform, anchor.Parent);
        // One strike sends one message, even though the bolt stays in contact.
        Assert.Equal(1, crate.GetComponent<StuckReceiver>()!.Received);
        Assert.Same(bare.Transform, other.GetComponent<EnemyProjectile>()!.ArrowStick!.Parent);
        Assert.Equal(0, runner.World.Log.ErrorCount);
        // It sits on the crate's face where it flew in.
        Assert.Equal(5.5f, bolt.Transform.Position.Z, 0.1f);

        // No longer solid: no body of its own, its collider a trigger that is off and belongs to no body.
        Assert.Null(bolt.GetComponent<RigidBody>());
        var collider = flight.projectileCollider!;
        Assert.True(collider.IsTrigger);
        Assert.False(collider.IsActiveAndEnabled);
        Assert.Null(collider.AttachedRigidBody);
        // The ray runs from Z = 5.3 to 5.45, short of the crate's face at 5.5, with all layers and
        // triggers included. Only the bolt's own collider could be hit there, so a miss proves it
        // is out of the physics world.
        Assert.False(runner.World.Physics.Raycast(new Vector3(0f, 0.5f, 5.3f), Vector3.UnitZ, out _, 0.15f, ~0, QueryTriggers.Collide));
        Assert.Equal(20f, crateBody.Mass);

        // It rides the crate when the crate is shoved, and goes with it.
        crateBody.AddForce(new Vector3(400f, 0f, 0f), ForceMode.Impulse);
        // 400 N·s on 20 kg is 20 m/s at first; after 15 frames, half a second, the crate must have
        // gone over 1 m with the bolt level with it.
        runner.Step(15);
        Assert.True(crate.Transform.Position.X > 1f);
        Assert.Equal(crate.Transform.Position.X, bolt.Transform.Position.X, 0.05f);
        runner.World.Destroy(crate);
        // Two frames give the bolt time to follow the crate and its anchor out of the scene.
        runner.Step(2);
        Assert.True(bolt.IsDestroyed);
    }

    [Fact]
    public void The_wind_pushes_a_flying_bolt_within_its_bounds()
    {
        SceneObject bolt = null!;
        using var runner = new SceneRunner(world =>
        {
            var template = EnemyTemplates.BuildTurretBolt();
            // Set on the template before it is spawned, so the copy in the scene carries the
            // limit.
            template.GetComponent<EnemyProjectile>()!.MaxWindForce = 40f;
            // With no launch speed and no gravity, wind is the only thing that can change the
            // velocity.
            bolt = Loose(world, template, new Vector3(0f, 50f, 0f), Vector3.UnitZ, 0f, gravity: false);
        });
        var body = bolt.GetComponent<RigidBody>()!;
        runner.Step();
        // Each step adds at most MaxWindForce × step of force for one step: a velocity change of at most F·dt/m.
        float bound = 40f * GameClock.FixedStep * GameClock.FixedStep / EnemyTemplates.BoltMass;
        var before = body.Velocity;
        float largest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            runner.Step();
            var now = body.Velocity;
            // A 1/30 s frame holds one or two steps.
            largest = MathF.Max(largest, (now - before).Length());
            // Two steps may fall in one frame, hence twice the bound; the tiny factor covers float
            // rounding.
            Assert.True((now - before).Length() <= 2f * bound * 1.0001f, $"frame {frame}: {(now - before).Length()} > {2f * bound}");
            before = now;
        }
        // A bolt that felt no wind would pass the bound as well, so at least one gust must be
        // seen.
        Assert.True(largest > 0f, "no gust at all");
        Assert.True(body.Velocity.Length() <= 60f * 2f * bound);
    }

    [Fact]
    public void Destroy_clears_every_enabled_bolt_and_spares_a_disabled_one_and_an_unknown_event_does_nothing()
    {
        var bolts = new List<SceneObject>();
        using var runner = new SceneRunner(world =>
        {
            Bus(world);
            Ground(world);
            for (int i = 0; i < 3; i++)
                bolts.Add(Loose(world, EnemyTemplates.BuildTurretBolt(), new Vector3(i * 3f, 10f, 0f), Vector3.UnitZ, 5f, gravity: false));
        });
        runner.Step(3);
        // Raising a name without listeners must neither throw nor touch the bolts.
        EventManager.TriggerEvent("nobody listens");
        runner.Step();
        Assert.All(bolts, b => Assert.False(b.IsDestroyed));

        bolts[2].GetComponent<EnemyProjectile>()!.Enabled = false;
        // Disabling a bolt takes its listener off the bus at once, leaving two of three; that is
        // why it survives the event.
        Assert.Equal(2, EventManager.instance!.ListenerCount(EnemyProjectile.DestroyEvent));
        EventManager.TriggerEvent(EnemyProjectile.DestroyEvent);
        runner.Step();
        Assert.True(bolts[0].IsDestroyed);
        Assert.True(bolts[1].IsDestroyed);
        Assert.False(bolts[2].IsDestroyed);
        // Destroyed bolts must sign off too, or the bus would keep calling dead objects.
        Assert.Equal(0, EventManager.instance!.ListenerCount(EnemyProjectile.DestroyEvent));
    }

    [Fact]
    public void After_two_loads_with_bolts_in_the_air_one_destroy_raise_reaches_only_the_new_scene_without_error()
    {
        using var runner = new SceneRunner();
        // Collects one bolt from each load, so it outlives the scenes and holds three in the end.
        var bolts = new List<SceneObject>();
        runner.World.Scenes.Register(0, "fire", world =>
        {
            Bus(world);
            bolts.Add(Loose(world, EnemyTemplates.BuildTurretBolt(), new Vector3(0f, 10f, 0f), Vector3.UnitZ, 5f, gravity: false));
        });
        runner.World.Scenes.LoadImmediately(0);
        runner.Step(3);
        // Loading again tears the scene down with its bolt still in flight, the moment a stale
        // listener could be left behind.
        runner.World.Scenes.LoadImmediately(0);
        runner.Step(3);
        runner.World.Scenes.LoadImmediately(0);
        runner.Step(3);

        var bus = EventManager.instance!;
        Assert.False(bus.IsDestroyed);
        // Exactly one listener: the new bolt has signed on to the current bus and none remain from
        // the earlier scenes.
        Assert.Equal(1, bus.ListenerCount(EnemyProjectile.DestroyEvent));
        EventManager.TriggerEvent(EnemyProjectile.DestroyEvent);
        runner.Step();
        // The first two bolts went with their scenes, the last one through the event.
        Assert.All(bolts, b => Assert.True(b.IsDestroyed));
        Assert.Equal(0, runner.World.Log.ErrorCount);
    }

    [Fact]
    public void A_bolt_without_an_event_bus_says_so_once_and_still_flies_and_sticks()
    {
        SceneObject a = null!, b = null!;
        using var runner = new SceneRunner(world =>
        {
            Wall(world, new Vector3(0f, 1f, 8f));
            a = Loose(world, EnemyTemplates.BuildTurretBolt(), new Vector3(0f, 1f, 0f), Vector3.UnitZ, 20f, gravity: false);
            // Both bolts lack a bus, yet one error is expected in total, so the report must not be
            // made once per bolt.
            b = Loose(world, EnemyTemplates.BuildTurretBolt(), new Vector3(1f, 1f, 0f), Vector3.UnitZ, 20f, gravity: false);
        });
        Assert.True(runner.StepUntil(() => !a.GetComponent<EnemyProjectile>()!.Flying && !b.GetComponent<EnemyProjectile>()!.Flying, 60));
        Assert.Equal(1, runner.World.Log.ErrorCount);
    }
}
