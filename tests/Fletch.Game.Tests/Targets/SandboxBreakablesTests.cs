/*
 * Shoots the breakable and lively targets and checks that they count, break up and leave nothing
 * behind. SandboxRun supplies the sandbox scene and its straight-flying arrow, while the sack test
 * builds a fresh RangeFixture for each shot. Leftovers are found by comparing the number of rigid
 * bodies with the number at the start, less the targets whose own bodies go with them. The order
 * of shots matters in the first test, since the disc must be hit while it still rests.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Physics;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Targets;

// The sandbox's rows of breakable and lively targets, shot with the level's own arrows.
public class SandboxBreakablesTests
{
    static int LiveBodies(World world) => world.FindObjectsOfType<RigidBody>().Length;

    /// <summary>
    /// Picks the point to aim at. For a trigger box only the height of its centre is used, on the
    /// object's own axis. A solid collider gives the middle of its bounds, and an object with no
    /// collider gives its position.
    /// </summary>
    static Vector3 Centre(SceneObject target) => target.GetComponent<Collider>() switch
    {
        BoxCollider box when box.IsTrigger => target.Transform.TransformPoint(new Vector3(0f, box.Center.Y, 0f)),
        { } c => c.Bounds.Center,
        null => target.Transform.Position,
    };

    [Fact]
    public void Every_breakable_shot_leaves_no_pieces_or_boards_behind_a_few_seconds_on()
    {
        using var s = new SandboxRun();
        int atStart = LiveBodies(s.World);
        // Removed with their bodies: the board, the three sacks (into the basket) and the disc.
        var removed = new List<SceneObject> { s.Part("Hanging Board", "Board").SceneObject, s.Part("Disc Launcher", "Clay Disc").SceneObject };
        var counting = new List<SceneObject>();

        // The disc rests for its first 2 s: shoot it first.
        var disc = s.World.Find("Clay Disc")!;
        counting.Add(disc);
        s.Shoot(Centre(disc));
        (string Exhibit, string Path)[] standing =
        [
            ("Clay Pot", "Pot"), ("Bottle Shelf", "Bottle 1"), ("Bottle Shelf", "Bottle 2"), ("Bottle Shelf", "Bottle 3"), ("Water Jar", "Jar"),
            ("Hanging Board", "Board"), ("Sacks and Basket", "Sack 1"), ("Sacks and Basket", "Sack 2"), ("Sacks and Basket", "Sack 3"), ("Straw Figure", "Figure"),
        ];
        foreach (var (exhibit, path) in standing)
        {
            var target = s.Part(exhibit, path).SceneObject;
            counting.Add(target);
            if (target.CompareTag(Tags.Sack)) removed.Add(target);
            // Two frames between shots do not cover an 8 m flight at 2 m a frame, so several
            // arrows are in the air together. The last hits are settled in the 1.5 s after the
            // loop.
            s.Shoot(Centre(target));
            s.Runner.Step(2);
        }
        var wheelPot = s.Part("Pot Wheel", "Wheel/Pot").SceneObject;
        counting.Add(wheelPot);
        // The pot rides on a turning wheel, so the shot is aimed ahead from its measured velocity.
        // The aim point is passed as a function because it is read in two successive frames.
        s.ShootLeading(() => Centre(wheelPot));
        s.Runner.StepSeconds(1.5f);

        Assert.Equal(counting.Count, s.Hub.targetsTotalDestroyed);
        var fracturer = s.World.FindObjectOfType<MeshFracturer>()!;
        // Seeing pieces in flight now gives the later zero its meaning: without this check, a
        // fracturer that made no pieces would also pass.
        Assert.True(fracturer.FlyingPieceCount > 0);
        Assert.True(LiveBodies(s.World) > atStart - removed.Count); // the pieces are still flying

        s.Runner.StepSeconds(4f);
        Assert.All(counting, t => Assert.True(t.IsDestroyed, $"{t.Name} still stands"));
        Assert.Equal(0, fracturer.FlyingPieceCount);
        Assert.Equal(atStart - removed.Count, LiveBodies(s.World));
        // The count is read a second time to show that falling pieces and landing sacks add
        // nothing after the first hit.
        Assert.Equal(counting.Count, s.Hub.targetsTotalDestroyed);
        Assert.Equal(0, s.World.Log.ErrorCount);
        Assert.Equal(0, s.World.Log.WarningCount);
    }

    // A hit sack is pushed along +z, so wherever a level stands it, its basket must lie along +z
    // from it, where the push lands it. Each sack of each template with a basket is shot straight
    // down the line of fire (+z) and must count in its basket.
    public static IEnumerable<(string Where, SceneObject Template)> TemplatesWithBaskets()
    {
        foreach (var level in LevelTemplates.Build())
            if (level.GetComponentInChildren<BasketCollider>(includeInactive: true) is not null) yield return (level.Name, level);
        yield return ("sandbox", BreakableTemplates.SacksAndBasket());
    }

    [Fact]
    public void Every_sack_of_every_level_and_the_sandbox_lands_in_its_basket()
    {
        int checkedSacks = 0;
        foreach (var (where, template) in TemplatesWithBaskets())
        {
            int sacks = template.GetComponentsInChildren<TargetBreakOffSack>(includeInactive: true).Length;
            for (int i = 0; i < sacks; i++)
            {
                // A new range for each sack keeps the others unshot, so a destroyed count of
                // exactly 1 can only come from this sack.
                using var range = new Arrows.RangeFixture(w =>
                {
                    Arrows.RangeFixture.Wall(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
                    w.Spawn(template, Vector3.Zero, template.Transform.Rotation);
                });
                range.Arrow.projectileSpread = 0f;
                range.Arrow.arrowGravity = 0f;
                // The index covers each sack once only if the search returns them in the same
                // order in each newly built world.
                var sack = range.World.FindObjectsOfType<TargetBreakOffSack>()[i];
                var c = sack.GetComponent<Collider>()!.Bounds.Center;
                range.Loose(c - new Vector3(0f, 0f, 8f), c);
                // The 2.5 s cover the arrow's flight, the push and the sack's fall into the
                // basket. A sack still standing or lying elsewhere is not destroyed and fails the
                // next check.
                range.Runner.StepSeconds(2.5f);
                Assert.True(sack.IsDestroyed, $"{where}: {sack.Name} missed its basket");
                Assert.Equal(1, range.Hub.targetsTotalDestroyed);
                checkedSacks++;
            }
        }
        // The sandbox template alone has three sacks, so this fails if the search for templates or
        // sacks comes back empty and the loops check nothing.
        Assert.True(checkedSacks >= 3);
    }

    [Fact]
    public void The_trap_house_bell_flushes_pigeons_and_they_are_gone_from_the_sandbox_within_seconds()
    {
        using var s = new SandboxRun();
        int atStart = LiveBodies(s.World);
        var bell = s.Part("Trap House", "Bell/Ring Trigger").Position;
        s.Shoot(bell);
        // The arrow needs about 4 frames for its 8 m, so 6 frames catch the pigeons just after the
        // ring.
        s.Runner.Step(6);
        Assert.Equal(LivelyTargetTemplates.PigeonsPerRing, s.World.FindObjectsOfType<PigeonFlight>().Length);
        s.Runner.StepSeconds(7f);
        Assert.Empty(s.World.FindObjectsOfType<PigeonFlight>());
        Assert.Equal(atStart, LiveBodies(s.World));
        // The bell sets pigeons flying but is not a target itself, and pigeons that leave unshot
        // must not count either.
        Assert.Equal(0, s.Hub.targetsTotalDestroyed);
    }
}
