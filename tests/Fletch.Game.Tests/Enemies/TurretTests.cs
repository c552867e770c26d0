/*
 * Puts a turret tower and a player in a small simulated world and checks when the turret takes a
 * target, how it aims, when it fires and how many bolts stay alive. Build fills a Range through
 * the SceneRunner's setup callback and takes one step; the last test sets up its own world because
 * it needs one without ground. The tests then move or switch the player by hand and step frames,
 * since the turret notices a change only during a step. Times are read from the world's clock, so
 * the checks allow a small tolerance for the frame on which something lands.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Fletch.Game.Content;
using Fletch.Game.Enemies;
using static Fletch.Game.Tests.Enemies.EnemyFixture;

namespace Fletch.Game.Tests.Enemies;

public class TurretTests
{
    /// <summary>
    /// The fields are filled by the setup callback and must not be read before it has run.
    /// Disposing the Range disposes the runner that it holds.
    /// </summary>
    sealed class Range : IDisposable
    {
        public SceneRunner Runner = null!;
        public Turret Turret = null!;
        public SceneObject Player = null!;
        public SceneObject Tower = null!;
        public World World => Runner.World;
        public void Dispose() => Runner.Dispose();

        /// <summary>
        /// Searches the world at each read and does not look at Flying, so a bolt that has struck
        /// something still counts for as long as the search finds it.
        /// </summary>
        public int Bolts => World.FindObjectsOfType<EnemyProjectile>().Length;
    }

    // A two-muzzle tower at the origin and the player 60 m off, outside its reach.
    static Range Build(float reload = 1f, Action<Turret>? tune = null)
    {
        // Made before the runner because the setup callback captures it and writes the tower,
        // turret and player into it.
        var range = new Range();
        range.Runner = new SceneRunner(world =>
        {
            Bus(world);
            Ground(world);
            var holder = world.CreateObject("Field");
            range.Tower = EnemyTemplates.AddTurretTower(holder, Vector3.Zero, muzzles: 2);
            range.Turret = range.Tower.GetComponent<Turret>()!;
            range.Turret.reloadTime = reload;
            // Runs after the reload time is set, so a test may override that too, and before the
            // first step below, so that step already uses the tuned values.
            tune?.Invoke(range.Turret);
            range.Player = Player(world, new Vector3(0f, 1.6f, 60f));
        });
        // One step with the player out of reach, so that a later move into reach counts as
        // entering.
        range.Runner.Step();
        return range;
    }

    [Fact]
    public void The_first_volley_comes_half_a_reload_after_the_player_enters_then_one_per_reload_from_every_muzzle()
    {
        using var range = Build(reload: 1f);
        // Ten frames without a target show that the turret does not fire on its own.
        range.Runner.Step(10);
        Assert.Equal(0, range.Turret.Volleys);

        range.Player.Transform.Position = new Vector3(0f, 1.6f, 30f);
        range.Runner.Step(); // the trigger pass sees it in this frame's step
        Assert.Same(range.Player.Transform, range.Turret.target);
        double entered = range.World.Clock.Time;
        // Half of the 1 s reload, so the first volley is due at entered + 0.5.
        Assert.Equal(entered + 0.5, range.Turret.NextFireTime, 0.04);

        // The step limit makes a turret that never fires fail the assertion instead of looping for
        // ever.
        Assert.True(range.Runner.StepUntil(() => range.Turret.Volleys == 1, 60));
        Assert.Equal(0.5, range.World.Clock.Time - entered, 0.04);
        Assert.Equal(2, range.Bolts); // one per muzzle
        double first = range.World.Clock.Time;
        // At this reload of 1 s the gun stays still for 0.25 s after a volley; the leaving test
        // below relies on that pause.
        Assert.Equal(first + 0.25, range.Turret.NextMoveTime, 0.001);
        Assert.True(range.Runner.StepUntil(() => range.Turret.Volleys == 2, 60));
        Assert.Equal(1.0, range.World.Clock.Time - first, 0.04);
        // Two volleys from two muzzles. The first pair must still exist a second after it was
        // fired for this to hold.
        Assert.Equal(4, range.Bolts);
    }

    [Fact]
    public void The_gun_turns_towards_the_player_from_where_it_stands_and_its_bolts_come_down_near_the_player()
    {
        using var range = Build(reload: 1f, tune: t => t.errorAmount = 0f);
        // About 26.8 m from the tower along the ground (the root of 12² + 24²), so inside the
        // reach, and off to one side so that the gun has to turn.
        var target = new Vector3(12f, 1.6f, 24f);
        range.Player.Transform.Position = target;
        range.Runner.StepSeconds(0.45f); // turning, not yet fired
        var gun = range.Turret.turretControl!;
        var wanted = Vector3.Normalize(target - gun.Position);
        // A dot product above 0.99 means the two directions differ by less than about 8 degrees.
        Assert.True(Vector3.Dot(gun.Forward, wanted) > 0.99f, $"gun looks along {gun.Forward}, the player is along {wanted}");
        // Looking along the player's position taken from the world origin would aim well above the player.
        var fromOrigin = Vector3.Normalize(target);
        // Guards the check above: if both directions agreed within those 8 degrees, a gun aimed
        // from the wrong point would pass as well.
        Assert.True(Vector3.Dot(wanted, fromOrigin) < 0.99f);

        // The bolts fly at the player and, falling as they go, strike the ground a few metres short.
        Assert.True(range.Runner.StepUntil(() => range.Turret.Volleys == 1, 30));
        // Taken once, straight after the first volley, so bolts of later volleys do not join the
        // wait below.
        var bolts = range.World.FindObjectsOfType<EnemyProjectile>();
        Assert.True(range.Runner.StepUntil(() => bolts.All(b => !b.Flying), 90));
        foreach (var bolt in bolts)
        {
            var at = bolt.Transform.Position;
            Assert.Equal(0f, at.Y, 0.1f);
            // Measured in the ground plane only; the height was checked on its own just above.
            float short_ = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(target.X, target.Z));
            Assert.InRange(short_, 0f, 12f);
        }
    }

    [Fact]
    public void The_player_leaving_stops_the_turret_at_once_even_in_its_pause()
    {
        using var range = Build(reload: 1f);
        range.Player.Transform.Position = new Vector3(0f, 1.6f, 30f);
        Assert.True(range.Runner.StepUntil(() => range.Turret.Volleys == 1, 60));
        // Read right after the volley, while the gun is in its pause, so this is the aim it must
        // still have at the end.
        var aim = range.Turret.turretControl!.Rotation;
        range.Player.Transform.Position = new Vector3(0f, 1.6f, 80f); // out, within the hold after the volley
        range.Runner.Step();
        Assert.Null(range.Turret.target);
        // Three whole reloads: a turret that still held its target would have fired again by then.
        range.Runner.StepSeconds(3f);
        Assert.Equal(1, range.Turret.Volleys);
        Assert.Equal(aim, range.Turret.turretControl!.Rotation);
    }

    [Fact]
    public void Switching_the_player_off_reads_as_leaving_and_on_again_as_entering()
    {
        using var range = Build(reload: 1f);
        range.Player.Transform.Position = new Vector3(0f, 1.6f, 30f);
        range.Runner.Step();
        Assert.NotNull(range.Turret.target);
        // The player stays where it is, so only the switch can account for the lost target.
        range.Player.SetActive(false);
        range.Runner.Step();
        Assert.Null(range.Turret.target);
        // Four times the half-second wait before a first volley, so a timer left running would
        // show.
        range.Runner.StepSeconds(2f);
        Assert.Equal(0, range.Turret.Volleys);
        range.Player.SetActive(true);
        range.Runner.Step();
        Assert.NotNull(range.Turret.target);
        Assert.True(range.Runner.StepUntil(() => range.Turret.Volleys == 1, 30));
    }

    [Fact]
    public void A_child_collider_of_the_player_does_not_count_and_a_turret_without_muzzles_never_fires()
    {
        // With no muzzles a volley has nothing to fire from, but the timers should go on as usual.
        using var range = Build(reload: 1f, tune: t => t.muzzlePositions = []);
        var player = range.Player;
        // With the player's own sphere gone, the hand's sphere is what comes into reach. It is on
        // the PlayerRig layer and must still not make the player a target.
        player.RemoveComponent(player.GetComponent<SphereCollider>()!);
        var hand = player.AddChild("Hand");
        hand.Layer = LevelLayers.PlayerRig;
        hand.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        player.Transform.Position = new Vector3(0f, 1.6f, 30f);
        range.Runner.Step(3);
        Assert.Null(range.Turret.target);

        // The player's own collider again: tracked, timers running, nothing fired.
        player.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        range.Runner.Step();
        Assert.NotNull(range.Turret.target);
        double before = range.Turret.NextFireTime;
        range.Runner.StepSeconds(2.5f);
        // With a reload of 1 s, volleys fall due about 0.5 and 1.5 s after entering, which moves
        // the next time on by at least two reloads within 2.5 s. A timer that stood still would
        // leave it at its old value.
        Assert.True(range.Turret.NextFireTime > before + 1.5);
        Assert.Equal(0, range.Bolts);
        Assert.Equal(0, range.World.Log.ErrorCount);
    }

    [Fact]
    public void A_minute_of_fire_into_the_sky_leaves_a_bounded_number_of_bodies()
    {
        // A tower on a plain with no ground: nothing to strike, every bolt flies out its life.
        var range = new Range();
        // Disposed through the local runner, since range has no using here. Build is not used
        // because it lays ground for the bolts to strike.
        using var runner = range.Runner = new SceneRunner(world =>
        {
            Bus(world);
            var tower = EnemyTemplates.AddTurretTower(world.CreateObject("Field"), Vector3.Zero, muzzles: 2);
            range.Turret = tower.GetComponent<Turret>()!;
            range.Turret.reloadTime = 0.5f;
            range.Player = Player(world, new Vector3(0f, 30f, 20f)); // high above: the gun points up
        });
        // The highest of sixty counts, one taken at the end of each second.
        int most = 0;
        for (int second = 0; second < 60; second++)
        {
            runner.StepSeconds(1f);
            most = Math.Max(most, range.Bolts);
        }
        Assert.All(range.World.FindObjectsOfType<EnemyProjectile>(), b => Assert.True(b.Flying));
        // Sixty seconds at one volley per half second make 120; the margin of five covers the
        // first wait and the rounding to frames.
        Assert.True(range.Turret.Volleys >= 115, $"{range.Turret.Volleys} volleys");
        // Two bolts a half second, each gone after its 10 s of flight: about 40 at once, never more than 44.
        Assert.InRange(most, 36, 44);
        // At most one body may belong to something other than a bolt, so a bolt that goes must
        // take its body with it.
        Assert.InRange(range.World.FindObjectsOfType<RigidBody>().Length, range.Bolts, range.Bolts + 1);
    }
}
