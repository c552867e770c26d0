/*
 * Checks how targets, the arrow boundary and trigger components react when arrows fly at them in a
 * small simulated range. Each test describes its scene in a callback, which the Range helper hands
 * to a new RangeFixture, then looses arrows, steps the runner a fixed number of frames and reads
 * the outcome from the world, the hub, the target camera or the error log. The fixture is disposed
 * inside the test that made it.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Props;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Arrows;

namespace Fletch.Game.Tests.Targets;

public class SimpleTargetTests
{
    /// <summary>
    /// With spread and gravity at zero, an arrow flies straight from the first point given to Loose
    /// to the second, so a test can work out by hand what it meets.
    /// </summary>
    static RangeFixture Range(Action<World> build)
    {
        var range = new RangeFixture(build);
        range.Arrow.projectileSpread = 0f;
        range.Arrow.arrowGravity = 0f;
        return range;
    }

    [Fact]
    public void Two_arrows_in_one_frame_swap_the_paper_target_once_and_the_torn_one_stands_unturned_where_the_parent_stood()
    {
        using var range = Range(w => w.Spawn(MarkerTemplates.PaperTarget(), new Vector3(1f, 0f, 12f), MathX.Euler(new Vector3(0f, 30f, 0f))));
        // Read before the shots, because the sheet is gone afterwards. Both arrows are shifted by
        // the same 0.2 at start and aim, so their flights are parallel and equally long and reach
        // the sheet in the same frame.
        var sheet = range.World.Find("Sheet")!.Transform.Position;
        range.Loose(new Vector3(-0.2f, sheet.Y, 0f), sheet + new Vector3(-0.2f, 0f, 0f));
        range.Loose(new Vector3(0.2f, sheet.Y, 0f), sheet + new Vector3(0.2f, 0f, 0f));
        range.Runner.Step(10);
        Assert.Null(range.World.Find("Paper Target"));
        Assert.Null(range.World.Find("Sheet"));
        // Listing the transforms instead of calling Find would expose a second torn copy.
        var torn = range.World.FindObjectsOfType<Transform>().Where(t => t.Name == "Torn Paper Target").ToList();
        Assert.Single(torn);
        Assert.Equal(new Vector3(1f, 0f, 12f), torn[0].Position);
        // The parent was placed with a 30 degree turn, so identity here shows that its position is
        // taken over and its rotation is not.
        Assert.Equal(Quaternion.Identity, torn[0].Rotation);
        Assert.Equal(0, range.Hub.score);
        Assert.Equal(0, range.Hub.targetsTotalDestroyed);
    }

    [Fact]
    public void The_boundary_removes_arrows_and_lets_anything_else_through()
    {
        SceneObject stray = null!;
        using var range = Range(w =>
        {
            w.Spawn(MarkerTemplates.Boundary(new Vector3(20f, 10f, 2f)), new Vector3(0f, 0f, 15f), Quaternion.Identity);
            // Another kinematic body tagged otherwise, flying the same way.
            stray = new SceneObject("Stray") { Tag = "Untagged" };
            stray.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f, 0.1f, 0.8f));
            stray.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            // The variable now holds what Spawn returned, so the last assertion looks at the
            // object in the world and not at the template.
            stray = w.Spawn(stray, new Vector3(2f, 1.5f, 14.5f), Quaternion.Identity);
        });
        var arrow = range.Loose(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.5f, 20f));
        range.Runner.Step(12);
        Assert.True(arrow.IsDestroyed);
        // A false hasHit shows that the arrow was removed without having registered a hit.
        Assert.False(arrow.hasHit);
        Assert.False(stray.IsDestroyed);
    }

    /// <summary>
    /// The two passes differ in the marker alone, and the arrow is aimed at the gate's centre both
    /// times, so the camera's state can be compared directly with the flag.
    /// </summary>
    [Fact]
    public void The_camera_only_trigger_swings_the_shot_camera_only_when_its_object_carries_the_marker()
    {
        foreach (bool marked in new[] { true, false })
        {
            using var range = Range(w =>
            {
                var gate = w.CreateObject("Gate");
                gate.Transform.Position = new Vector3(0f, 1.5f, 10f);
                gate.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2f, 2f, 4f); });
                gate.AddComponent<TargetCameraOnly>();
                if (marked) gate.AddComponent<IsCameraObject>();
            });
            range.Loose(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.5f, 10f));
            range.Runner.Step(8);
            Assert.Equal(marked, range.TargetCam.Enabled);
        }
    }

    // Each component whose partner is missing reports it once, at start, and then does nothing.
    public static TheoryData<string> Lonely => ["mechanism", "chest", "sound", "cart", "child tween", "label", "paper without parent", "paper without struck version", "routine", "switch", "spawner"];

    /// <summary>
    /// Errors are counted after five quiet frames and again after an arrow has been shot at the
    /// trigger; equal counts show that neither the hit nor the later frames add a report. A name in
    /// Lonely without a case below would leave a bare trigger, with no component to log the
    /// expected error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lonely))]
    public void A_component_without_its_partner_reports_it_once_at_start_and_then_stays_quiet(string which)
    {
        using var range = Range(w =>
        {
            var obj = w.CreateObject("Lonely");
            obj.Transform.Position = new Vector3(0f, 1.5f, 10f);
            obj.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2f, 2f, 4f); });
            switch (which)
            {
                case "mechanism": obj.AddComponent<TriggerTargetMechanism>(m => m.animParam = "open"); break;
                case "chest":
                    obj.AddComponent<Fletch.Engine.Animation.Animator>();
                    obj.AddComponent<TriggerTargetMechanismChest>(m => { m.triggerTargetHit = obj.AddComponent<TriggerTargetHit>(); m.triggerTargetHit.gotHit = true; });
                    break;
                case "sound": obj.AddComponent<PlaySound>(); break;
                case "cart": obj.AddComponent<MoveCart>(m => { m.maxLeft = -1f; m.maxRight = 1f; m.speed = 1f; m.rotSpeed = 90f; }); break;
                case "child tween": obj.AddComponent<TweenGenericRotateChild>(t => { t.vectorRot = new Vector3(0f, 90f, 0f); t.time = 1f; }); break;
                // The long lifetime keeps the label from removing itself during the run, which the
                // final check for Lonely relies on.
                case "label": obj.AddComponent<TextOnSpotScript>(t => { t.displayPoints = 10; t.destroyAfter = 99f; }); break;
                case "paper without parent": obj.AddComponent<Target2D>(t => t.hit = new SceneObject("Torn")); break;
                case "paper without struck version":
                    // Here the parent exists and hit is left unset, the reverse of the case above.
                    var stand = w.CreateObject("Stand");
                    obj.Transform.SetParent(stand.Transform);
                    obj.AddComponent<Target2D>();
                    break;
                case "routine": obj.AddComponent<RoutineOnStart>(r => r.routine = "RotTarget"); break;
                case "switch": obj.AddComponent<EnableOnHit>(); break;
                case "spawner": obj.AddComponent<SpawnOnHit>(); break;
            }
        });
        range.Runner.Step(5);
        int atStart = range.World.Log.ErrorCount;
        range.Loose(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1.5f, 10f));
        range.Runner.Step(40);
        Assert.Equal(which is "mechanism" or "switch" ? 2 : 1, atStart); // those two lack both their partners
        Assert.Equal(atStart, range.World.Log.ErrorCount);
        Assert.NotNull(range.World.Find("Lonely"));
    }
}
