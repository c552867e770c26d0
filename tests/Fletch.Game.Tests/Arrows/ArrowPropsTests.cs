/*
 * Checks the parts around the physics arrow: sticking into what it strikes, the quiver's firing
 * flag, the pickup that remembers a spent arrow, timed removal and the sight's ray. Small builders
 * place arrows, slabs and movers in a SceneRunner world, and the tests step it and read the
 * components' state. AmmoCnt.canFire and ItemPickup.PickupItem are static, so they belong to no
 * single object or world, and the order of steps within their tests matters.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Fletch.Game.Arrows;
using Fletch.Game.Content;

namespace Fletch.Game.Tests.Arrows;

public class ArrowPropsTests
{
    // A physics arrow from the station's own template, aimed down +Z at whatever stands at z = 10.
    static SceneObject Loose(World world, Vector3 from, float speed)
    {
        // The template is changed before it is spawned, so the copy already carries these values
        // when it starts. Force is given as speed times mass, which lets a test state its launch
        // speed in metres a second. Gravity is off to keep the flight level, so the height at
        // launch is also the height at the strike.
        var template = PhysicsBowRig.BuildArrowTemplate();
        template.GetComponent<Arrow2>()!.Force = speed * PhysicsBowRig.ArrowMass;
        template.GetComponent<RigidBody>()!.UseGravity = false;
        return world.Spawn(template, from, Quaternion.Identity);
    }

    /// <summary>
    /// The slab is centred on the given point with its thickness along Z, so its near face lies
    /// half a thickness before it: at z = 10 and 0.3 thick, at 9.85. With a body it can be shoved,
    /// and gravity is off so that it hangs still until struck.
    /// </summary>
    static SceneObject Slab(World world, string name, string tag, Vector3 at, float thickness, bool body = false)
    {
        var slab = world.CreateObject(name);
        slab.Tag = tag;
        slab.Transform.Position = at;
        slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 3f, thickness));
        if (body) slab.AddComponent<RigidBody>(b => { b.Mass = 20f; b.UseGravity = false; });
        return slab;
    }

    /// <summary>
    /// The first four cases stick because of the tag on a static slab, the last because the
    /// untagged slab has a body. The thin slabs matter too: at 50 m/s an arrow crosses 0.05 in a
    /// thousandth of a second, so a check of positions alone could miss it.
    /// </summary>
    [Theory]
    [InlineData("Target", false, 50f, 0.05f)]
    [InlineData("Terrain", false, 30f, 0.2f)]
    [InlineData("Wooden", false, 55f, 0.3f)]
    [InlineData("Pottery", false, 20f, 0.05f)]
    [InlineData("Untagged", true, 55f, 0.1f)]
    public void An_arrow_sticks_on_the_face_it_struck_into_tagged_surfaces_and_bodies(string tag, bool body, float speed, float thickness)
    {
        SceneObject arrow = null!, slab = null!;
        using var runner = new SceneRunner(world =>
        {
            slab = Slab(world, "Slab", tag, new Vector3(0f, 1f, 10f), thickness, body);
            // Launched off the slab's centre line, so that sticking at the slab's centre would not
            // pass for sticking at the point of impact.
            arrow = Loose(world, new Vector3(0.2f, 1.1f, 0f), speed);
        });
        Assert.True(runner.StepUntil(() => arrow.Transform.Parent is not null, 60), "the arrow never stuck");

        Assert.Same(slab.Transform, arrow.Transform.Parent);
        // With its own body gone, the arrow is moved by its parent alone and no longer by physics.
        Assert.Null(arrow.GetComponent<RigidBody>());
        Assert.True(arrow.GetComponent<Arrow2>()!.m_AlreadyHitSomething);
        // Its origin sits on the face it struck, where it flew in, its point buried beyond.
        var at = arrow.Transform.Position;
        Assert.Equal(10f - thickness / 2f, at.Z, 0.01f);
        Assert.Equal(0.2f, at.X, 0.02f);
        Assert.Equal(1.1f, at.Y, 0.02f);
        // It rides with what it struck (a body struck is shoved by the arrow's momentum).
        var local = arrow.Transform.LocalPosition;
        runner.Step(20);
        Assert.Equal(local, arrow.Transform.LocalPosition);
        // Holds both ways: the slab with a body must have moved on past 10.01, and a static one
        // must not have moved.
        Assert.Equal(body, slab.Transform.Position.Z > 10.01f);
    }

    [Fact]
    public void A_first_contact_with_an_untagged_static_object_does_not_stick_and_later_contacts_are_ignored()
    {
        SceneObject arrow = null!;
        using var runner = new SceneRunner(world =>
        {
            // A stone slab turned 45°: the arrow glances off it towards -X, into a tagged wall along Z.
            var stone = Slab(world, "Stone", "Untagged", new Vector3(0f, 1f, 6f), 0.5f);
            // At 45° the face turns a flight along +Z towards -X, so the arrow goes on to a second
            // contact.
            stone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            var wall = Slab(world, "Wall", Tags.Wooden, new Vector3(-6f, 1f, 6f), 0.3f);
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            // Size is in the wall's own axes. After the quarter turn its 20 units run along Z from
            // -4 to 16, wide enough to catch the glancing arrow, and its thickness spans x from
            // -6.15 to -5.85.
            wall.GetComponent<BoxCollider>()!.Size = new Vector3(20f, 6f, 0.3f);
            arrow = Loose(world, new Vector3(0f, 1f, 0f), 40f);
        });
        var flight = arrow.GetComponent<Arrow2>()!;
        Assert.True(runner.StepUntil(() => flight.m_AlreadyHitSomething, 60));
        Assert.Null(arrow.Transform.Parent);
        runner.Step(60); // it glances along the stone's face into the wall: ignored
        // Shows that the arrow did reach the wall. Without this, having no parent would prove
        // nothing, since Wooden is a tag that an arrow sticks to on first contact.
        Assert.InRange(arrow.Transform.Position.X, -6f, -5f);
        Assert.Null(arrow.Transform.Parent);
        Assert.NotNull(arrow.GetComponent<RigidBody>());
    }

    [Fact]
    public void The_quiver_runs_dry_at_zero_stays_dry_when_raised_and_a_negative_count_is_reset()
    {
        AmmoCnt quiver = null!;
        // The inner block disposes the first run before the second is built, because both use the
        // same static flag.
        using (var runner = new SceneRunner(world => quiver = world.CreateObject("Quiver").AddComponent<AmmoCnt>()))
        {
            runner.Step();
            Assert.Equal(1, quiver.arrowQuiver);
            Assert.True(AmmoCnt.canFire);
            quiver.arrowQuiver = 0;
            Assert.True(AmmoCnt.canFire); // not before its next step
            runner.Step();
            Assert.False(AmmoCnt.canFire);
            // Refilling does not raise the flag again: once down, it stays down for the rest of
            // the run.
            quiver.arrowQuiver = 5;
            runner.Step(3);
            Assert.False(AmmoCnt.canFire);
            quiver.arrowQuiver = -1;
            runner.Step();
            Assert.Equal(0, quiver.arrowQuiver);
            Assert.False(AmmoCnt.canFire);
            // Across a scene load, too.
            runner.World.Scenes.LoadImmediately(0);
            Assert.False(AmmoCnt.canFire);
        }
        // A new run starts with the flag up.
        using var next = new SceneRunner(world => world.CreateObject("Quiver").AddComponent<AmmoCnt>(q => q.arrowQuiver = 3));
        next.Step();
        Assert.True(AmmoCnt.canFire);
    }

    [Fact]
    public void An_item_pickup_remembers_the_last_spent_arrow_in_and_forgets_only_itself()
    {
        SceneObject pickup = null!, spent = null!, other = null!;
        using var runner = new SceneRunner(world =>
        {
            pickup = world.CreateObject("Pickup");
            // The trigger reaches 1 unit from the origin, so the movers waiting at x = 5 and x =
            // -5 begin well outside it.
            pickup.AddComponent<SphereCollider>(s => { s.Radius = 1f; s.IsTrigger = true; });
            pickup.AddComponent<ItemPickup>();
            spent = Mover(world, "Spent", Tags.SpentArrow, new Vector3(5f, 0f, 0f));
            other = Mover(world, "Stick", "Untagged", new Vector3(-5f, 0f, 0f));
        });
        runner.Step();
        Assert.Null(ItemPickup.PickupItem);
        other.Transform.Position = Vector3.Zero;
        runner.Step();
        // The stick is inside the trigger now but lacks the spent arrow tag, so it is not
        // remembered. It stays there for the exit tested further down.
        Assert.Null(ItemPickup.PickupItem);
        spent.Transform.Position = new Vector3(0.2f, 0f, 0f);
        runner.Step();
        Assert.Same(spent, ItemPickup.PickupItem);
        // Leaving does not forget it: only the pickup's own object is ever forgotten on an exit.
        spent.Transform.Position = new Vector3(5f, 0f, 0f);
        runner.Step();
        Assert.Same(spent, ItemPickup.PickupItem);
        // Set by hand to reach the one case in which an exit clears the field. The object that
        // leaves is the untagged stick, so what counts is what the field holds, not who left.
        ItemPickup.PickupItem = pickup;
        other.Transform.Position = new Vector3(-5f, 0f, 0f);
        runner.Step();
        Assert.Null(ItemPickup.PickupItem);
        // A remembered arrow that is destroyed is remembered no more.
        spent.Transform.Position = Vector3.Zero;
        runner.Step();
        // The arrow is destroyed while still inside the trigger, and the field is read after one
        // more step.
        runner.World.Destroy(spent);
        runner.Step();
        Assert.Null(ItemPickup.PickupItem);
    }

    /// <summary>
    /// A small body that the tests move by setting its position. It is kinematic, so neither
    /// gravity nor contacts shift it between steps.
    /// </summary>
    static SceneObject Mover(World world, string name, string tag, Vector3 at)
    {
        var obj = world.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f));
        obj.AddComponent<RigidBody>(b => b.IsKinematic = true);
        return obj;
    }

    /// <summary>
    /// Looks 0.1 s either side of the delay: for 2 s the arrow must still exist at 1.9 and be gone
    /// at 2.1.
    /// </summary>
    [Theory]
    [InlineData(typeof(DesactivateArrow), 2f)]
    [InlineData(typeof(DestroyArrowContainer), 6f)]
    public void Timed_removal_takes_its_own_object_after_its_delay(Type component, float seconds)
    {
        SceneObject arrow = null!;
        using var runner = new SceneRunner(world =>
        {
            arrow = world.CreateObject("Arrow");
            arrow.AddChild("Shaft");
            arrow.AddComponent(component);
        });
        runner.StepSeconds(seconds - 0.1f);
        Assert.False(arrow.IsDestroyed);
        runner.StepSeconds(0.2f);
        Assert.True(arrow.IsDestroyed);
    }

    [Theory]
    [InlineData("Target", true, true)]
    [InlineData("Target", false, false)]
    [InlineData("Wooden", true, false)]
    public void The_sight_reports_targets_in_the_debug_log_when_its_marker_exists(string tag, bool marker, bool reported)
    {
        RaycasrSight sight = null!;
        using var runner = new SceneRunner(world =>
        {
            var board = world.CreateObject("Board");
            board.Tag = tag;
            board.Transform.Position = new Vector3(0f, 0f, 30f);
            board.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 2f, 0.2f));
            var eye = world.CreateObject("Eye");
            sight = eye.AddComponent<RaycasrSight>(s => s.decalSight = marker ? world.CreateObject("Mark") : null);
        }, verbose: true);
        var lines = new List<string>();
        // Attached after the scene is built, so only lines written during the two steps are
        // collected.
        runner.World.Log.LineWritten += (level, line) => { if (level == LogLevel.Debug) lines.Add(line); };
        runner.Step(2);
        // The ray meets the board's near face, 30 - 0.1 = 29.9. This holds in all three cases: the
        // tag and the marker decide only whether a line is logged, not whether the ray is cast.
        Assert.Equal(29.9f, sight.hit.Distance, 0.01f);
        // One line for each of the two frames, so the sight repeats its report while it stays on
        // the target.
        Assert.Equal(reported ? 2 : 0, lines.Count(l => l.EndsWith("hit tag Target")));
        Assert.True(runner.World.Rendering.DebugLines.Count > 0);
    }
}
