/*
 * Shoots arrows at pots, jars, bottles, boards and sacks and checks what breaks, what falls and
 * what the hub counts. Each test builds a range holding one set of props, finds the spawned
 * objects, looses an arrow from the z = 0 plane towards z = 12, steps the runner and then reads
 * the hub, the played sounds and the destroyed flags. Handlers on HitTargetEvent must be attached
 * before the steps in which the arrow lands. BoardRange and SackRange hand back a live range along
 * with the prop, so the calling test has to dispose of it.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Physics;
using Fletch.Engine.Pool;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Props;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Arrows;
using static Fletch.Game.Tests.Targets.BareRange;

namespace Fletch.Game.Tests.Targets;

// Pots, bottles, boards and sacks on a bare range, shot with real arrows flying straight.
public class BreakableTargetTests
{
    /// <summary>
    /// Aims 0.2 above the object's own position along world up, so it suits props that stand
    /// upright; the turning pot below needs its own transform instead.
    /// </summary>
    static Vector3 Middle(SceneObject target) => target.Transform.Position + new Vector3(0f, 0.2f, 0f);

    [Fact]
    public void A_pot_with_neither_water_nor_mechanism_only_explodes_spawns_its_sound_and_counts()
    {
        using var range = Range(w => w.Spawn(BreakableTemplates.ClayPot(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var pot = range.World.Find("Pot")!;
        var fracturer = range.World.FindObjectOfType<MeshFracturer>()!;
        Assert.True(fracturer.IsCracked(pot)); // cracked at start
        // Starts at -1 so that an event that never fires cannot pass for one that saw a count of
        // 0.
        int counted = -1;
        range.Hub.HitTargetEvent += () => counted = range.Hub.targetsTotalDestroyed;
        // Start and aim share the same height, so the arrow flies level along z.
        var arrow = range.Loose(new Vector3(0f, Middle(pot).Y, 0f), Middle(pot));
        range.Runner.Step(10);

        Assert.Equal(0, counted); // the event came before the count
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
        Assert.Equal(0, range.Hub.score);
        Assert.True(pot.IsDestroyed);
        Assert.True(arrow.IsDestroyed);
        Assert.InRange(fracturer.FlyingPieceCount, MeshFracturer.FewestPieces, MeshFracturer.MostPieces);
        Assert.Equal(1, Played(range).Count(c => c == SoundBank.ClayShatter));
        Assert.DoesNotContain(SoundBank.Splash, Played(range));
        Assert.Null(range.World.Find("Water Splash"));
        Assert.Equal(0, range.World.Log.ErrorCount);
    }

    [Fact]
    public void Two_arrows_in_one_frame_break_a_pot_once_count_it_once_and_both_go()
    {
        using var range = Range(w => w.Spawn(BreakableTemplates.ClayPot(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var pot = range.World.Find("Pot")!;
        int events = 0;
        range.Hub.HitTargetEvent += () => events++;
        // The two paths are parallel, 0.1 apart and equally long, so both arrows reach the pot in
        // the same frame.
        var a = range.Loose(new Vector3(-0.05f, Middle(pot).Y, 0f), Middle(pot) + new Vector3(-0.05f, 0f, 0f));
        var b = range.Loose(new Vector3(0.05f, Middle(pot).Y, 0f), Middle(pot) + new Vector3(0.05f, 0f, 0f));
        range.Runner.Step(10);
        Assert.Equal(1, events);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Equal(2, Played(range).Count(c => c == SoundBank.ClayShatter)); // the later arrow still breaks its sound
    }

    [Fact]
    public void An_arrow_from_the_pool_that_breaks_a_pot_goes_back_to_it_and_is_the_next_loose()
    {
        using var range = Range(w => w.Spawn(BreakableTemplates.ClayPot(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var pot = range.World.Find("Pot")!;
        var pool = ObjectPool.Of(range.World);
        var at = Middle(pot);
        // Spawned through the pool and not by Loose, so the pool knows the arrow. With the
        // identity rotation it flies along +z, straight at the pot.
        var arrow = pool.Spawn(range.ArrowTemplate, at with { Z = 0f }, Quaternion.Identity);
        range.Runner.Step(10);
        Assert.True(pot.IsDestroyed);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
        // A pooled arrow ends up despawned, where the loosed one in the first test is destroyed.
        Assert.True(pool.IsDespawned(arrow));
        // Getting the same instance back proves that the arrow is free for reuse; a new copy would
        // fail here.
        Assert.Same(arrow, pool.Spawn(range.ArrowTemplate, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void The_breaking_sound_is_spawned_from_the_pool_and_goes_back_to_it()
    {
        using var range = Range(w =>
        {
            // The pots stand 2 apart, so the arrow at one leaves the other whole for the second
            // half of the test.
            w.Spawn(BreakableTemplates.ClayPot(), new Vector3(-1f, 0f, 12f), Quaternion.Identity);
            w.Spawn(BreakableTemplates.ClayPot(), new Vector3(1f, 0f, 12f), Quaternion.Identity);
        });
        // Taken while both pots stand. Each aim point is read from its own component, so the order
        // of the two does not matter.
        var pots = range.World.FindObjectsOfType<TargetBreak>();
        var pool = ObjectPool.Of(range.World);
        var first = pots[0].Transform.Position + new Vector3(0f, 0.2f, 0f);
        range.Loose(first with { Z = 0f }, first);
        // Waits out the whole clip and half a second more, so that its copy has had time to return
        // to the pool.
        range.Runner.StepSeconds(SoundBank.ClayShatter.Length + 0.5f);
        Assert.Equal(1, pool.FreeCount(BreakableTemplates.ClayBreakSound));
        var second = pots[1].Transform.Position + new Vector3(0f, 0.2f, 0f);
        range.Loose(second with { Z = 0f }, second);
        range.Runner.Step(10);
        Assert.Equal(0, pool.FreeCount(BreakableTemplates.ClayBreakSound)); // the same copy, reused
        // With no free copy left and just one live object of that name, the second break cannot
        // have made another copy.
        Assert.Single(range.World.Objects, o => o.Name == BreakableTemplates.ClayBreakSound.Name && !o.IsDestroyed);
        Assert.Equal(2, range.Hub.targetsTotalDestroyed);
    }

    [Fact]
    public void A_water_jar_splashes_where_it_stood()
    {
        using var range = Range(w => w.Spawn(BreakableTemplates.WaterJar(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var jar = range.World.Find("Jar")!;
        // Kept from before the shot, as the place the splash must appear at.
        var at = jar.Transform.Position;
        range.Loose(new Vector3(0f, Middle(jar).Y, 0f), Middle(jar));
        range.Runner.Step(10);
        var splash = range.World.Find("Water Splash")!;
        Assert.Equal(at, splash.Transform.Position);
        Assert.Equal(Quaternion.Identity, splash.Transform.Rotation);
        Assert.True(splash.GetComponent<ParticleEffect>()!.ParticleCount > 0);
        Assert.Contains(SoundBank.Splash, Played(range));
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
        range.Runner.StepSeconds(2f);
        Assert.True(splash.IsDestroyed); // a plain spawn, removed when its water has fallen
    }

    [Fact]
    public void Breaking_the_pot_on_the_wheel_switches_off_the_wheel_collider_and_tween_component_but_the_wheel_turns_on()
    {
        using var range = Range(w => w.Spawn(BreakableTemplates.PotWheel(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var wheel = range.World.Find("Wheel")!;
        range.Runner.StepSeconds(2.5f); // the pot has come round to the left
        var pot = range.World.Find("Pot")!;
        // TransformPoint carries the 0.2 offset through the pot's present rotation. The wheel has
        // turned about 90° by now (2.5 s at 36° a second), so adding world up would miss the
        // middle.
        var aim = pot.Transform.TransformPoint(new Vector3(0f, 0.2f, 0f));
        // Led by the flight's time, and the frame the arrow is spawned in.
        float seconds = aim.Z / SandboxRun.ArrowSpeed + range.Runner.FrameSeconds;
        var centre = wheel.Transform.Position;
        // Turns the aim point about the wheel's centre by the angle covered while the arrow flies.
        // One turn takes 10 s, so a flight of 0.2 s would need a lead of 0.02 of a turn, or 7.2°.
        var lead = Vector3.Transform(aim - centre, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, seconds * MathF.Tau / 10f)) + centre;
        range.Loose(lead with { Z = 0f }, lead);
        range.Runner.Step(10);
        Assert.True(pot.IsDestroyed);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
        Assert.False(wheel.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(wheel.GetComponent<TweenGenericRotate>()!.Enabled);
        var before = wheel.Transform.Rotation;
        range.Runner.StepSeconds(1f);
        // The dot product of two rotations is the cosine of half the angle between them: 36° gives
        // cos 18°, about 0.951. Abs is needed because q and -q are the same rotation, and Clamp
        // because rounding just above 1 would make Acos return NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, wheel.Transform.Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 30f, 42f); // 36° a second, on and on
    }

    static (RangeFixture Range, SceneObject Board) BoardRange(float x)
    {
        // Filled in by the callback that populates the range; the board is looked up below only
        // once that has run.
        SceneObject frame = null!;
        var range = Range(w => frame = w.Spawn(BreakableTemplates.HangingBoard(), new Vector3(x, 0f, 12f), Quaternion.Identity));
        return (range, frame.Transform.Find("Board")!.SceneObject);
    }

    // The push is forceToApply along +z for one physics step at the struck point: the board
    // takes F·dt/m of speed and, from an offset r off its centre, (r × F)·dt / I of spin; about
    // y, a plank of w × w × d has I = m (w² + d²) / 12.
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0f, -0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0f)] // far from the world origin, where an empty hit would have pushed it
    public void A_board_hit_anywhere_falls_pushed_along_z_and_spins_by_how_far_off_centre(float x, float offset)
    {
        var (range, board) = BoardRange(x);
        // A deconstructed variable cannot be declared with using, so this second name ties the
        // range's disposal to the end of the test.
        using var _ = range;
        var centre = board.Transform.Position;
        var body = board.GetComponent<RigidBody>()!;
        var arrow = range.Loose(new Vector3(centre.X + offset, centre.Y, 0f), centre + new Vector3(offset, 0f, 0f));
        // The result is not checked here: if the arrow missed, the board would still hang from its
        // parent and the next assertion would fail.
        range.Runner.StepUntil(() => !body.IsKinematic, 30);
        Assert.Null(board.Transform.Parent);
        Assert.False(board.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(arrow.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
        Assert.Contains(SoundBank.BoardLoose, Played(range));
        // Lets the push pass through the physics before the velocities are read.
        range.Runner.Step(2);

        // The expected spin rests on these plank measures, so a change to the board's size has to
        // be made here too.
        const float dt = GameClock.FixedStep, w = 1f, d = 0.07f;
        float speed = BreakableTemplates.BoardPush * dt / BreakableTemplates.BoardMass;
        float inertia = BreakableTemplates.BoardMass * (w * w + d * d) / 12f;
        // With r along x and F along z, the y part of r × F is -offset · F, hence the minus sign.
        // For an offset of 0.3 the inertia is about 0.0837 m, which makes the spin about -3.6
        // times the speed.
        float spin = -offset * BreakableTemplates.BoardPush * dt / inertia;
        Assert.InRange(body.Velocity.Z, speed * 0.9f, speed * 1.1f);
        // The flat 1 on each side keeps the band open when the offset is 0 and the expected spin
        // is 0; the 10% widens it for the off-centre hits.
        Assert.InRange(body.AngularVelocity.Y, spin - 1f - MathF.Abs(spin) * 0.1f, spin + 1f + MathF.Abs(spin) * 0.1f);

        range.Runner.StepSeconds(1f);
        // These waits bracket the lifetimes: the arrow is gone about 1 s after the hit while the
        // board still lies there, and the board goes within the next 1.5 s.
        Assert.True(arrow.IsDestroyed);
        Assert.False(board.IsDestroyed);
        range.Runner.StepSeconds(1.5f);
        Assert.True(board.IsDestroyed);
        Assert.NotNull(range.World.Find("Beam")); // the frame and its chains stay
    }

    [Fact]
    public void Two_arrows_in_one_frame_count_a_board_once()
    {
        var (range, board) = BoardRange(0f);
        using var _ = range;
        var c = board.Transform.Position;
        // Both points lie 0.2 from the centre, well within the half width of 0.5, so both arrows
        // strike the plank.
        range.Loose(new Vector3(c.X - 0.2f, c.Y, 0f), c + new Vector3(-0.2f, 0f, 0f));
        range.Loose(new Vector3(c.X + 0.2f, c.Y, 0f), c + new Vector3(0.2f, 0f, 0f));
        range.Runner.Step(15);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
    }

    static (RangeFixture Range, SceneObject Rack) SackRange(bool basketAway = false)
    {
        SceneObject rack = null!;
        var range = Range(w =>
        {
            // The basket is moved on the template, before spawning, so the spawned copy starts
            // with it already out of reach.
            var template = BreakableTemplates.SacksAndBasket();
            // A basket moved far off: every sack misses it.
            if (basketAway) template.Transform.Find("Basket")!.LocalPosition += new Vector3(6f, 0f, 0f);
            rack = w.Spawn(template, new Vector3(0f, 0f, 12f), Quaternion.Identity);
        });
        return (range, rack);
    }

    /// <summary>
    /// Reads the sack's position at the moment of the call, so it also works after the sack has
    /// been hung back. dx shifts start and aim alike, which keeps the flight parallel to z and only
    /// moves the struck point sideways.
    /// </summary>
    static ArrowFlightShot ShootSack(RangeFixture range, SceneObject sack, float dx = 0f)
    {
        var c = sack.Transform.Position + new Vector3(dx, 0f, 0f);
        return new ArrowFlightShot(range.Loose(new Vector3(c.X, c.Y, 0f), c));
    }

    readonly record struct ArrowFlightShot(Fletch.Game.Arrows.ArrowScript3 Arrow);

    [Fact]
    public void A_sack_hit_falls_without_counting_and_counts_once_in_the_basket_then_goes()
    {
        var (range, rack) = SackRange();
        using var _ = range;
        var sack = rack.Transform.Find("Sack 2")!.SceneObject;
        // Holds the clock time of each event, so one list serves both the number of counts and
        // their timing.
        var events = new List<double>();
        range.Hub.HitTargetEvent += () => events.Add(range.World.Clock.Time);
        var shot = ShootSack(range, sack, 0.1f);
        range.Runner.StepUntil(() => !sack.GetComponent<RigidBody>()!.IsKinematic, 30);
        Assert.Equal(0, range.Hub.targetsTotalDestroyed); // falling, not yet counted
        Assert.Same(rack.Transform, sack.Transform.Parent); // the sack stays on its rope's parent
        range.Runner.StepSeconds(0.15f);
        Assert.True(shot.Arrow.IsDestroyed);
        Assert.True(range.Runner.StepUntil(() => events.Count > 0, 60), "the sack never reached the basket");
        double counted = events[0];
        range.Runner.StepSeconds(0.15f);
        // The sack outlives its count by at least 0.15 s and is gone by 0.25 s.
        Assert.False(sack.IsDestroyed);
        range.Runner.StepSeconds(0.1f);
        Assert.True(sack.IsDestroyed);
        range.Runner.StepSeconds(1f);
        Assert.Single(events);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
        // The waits since the count add up to 0.15 + 0.1 + 1 = 1.25 s; the extra second gives a
        // wrong second count time to show.
        Assert.InRange(range.World.Clock.Time - counted, 1.2, 1.4);
    }

    [Fact]
    public void A_sack_that_misses_hangs_back_in_place_1_s_after_touching_the_ground_and_can_be_hit_again()
    {
        var (range, rack) = SackRange(basketAway: true);
        using var _ = range;
        var sack = rack.Transform.Find("Sack 1")!.SceneObject;
        var body = sack.GetComponent<RigidBody>()!;
        var capsule = sack.GetComponent<CapsuleCollider>()!;
        // The local pose before the shot. The later comparisons are exact, so the sack must be put
        // back to these very values and not merely near them.
        var home = sack.Transform.LocalPosition;
        var homeTurn = sack.Transform.LocalRotation;
        var ground = rack.Transform.Find("Ground")!.GetComponent<BoxCollider>()!;
        ShootSack(range, sack, 0.12f);
        // Down on the ground: its foot within the ground trigger's top.
        Assert.True(range.Runner.StepUntil(() => capsule.Bounds.Min.Y < ground.Bounds.Max.Y, 90), "the sack never came down");
        double touched = range.World.Clock.Time;
        range.Runner.StepUntil(() => body.IsKinematic, 60);
        // The time is measured from the first frame in which the capsule's bounds dip below the
        // ground trigger's top, so the window allows some frames around 1 s.
        Assert.InRange(range.World.Clock.Time - touched, 0.95, 1.1);
        Assert.Equal(home, sack.Transform.LocalPosition);
        Assert.Equal(homeTurn, sack.Transform.LocalRotation);
        Assert.True(capsule.IsTrigger);
        Assert.False(body.UseGravity);
        range.Runner.Step(10);
        Assert.Equal(home, sack.Transform.LocalPosition); // hanging still

        ShootSack(range, sack);
        Assert.True(range.Runner.StepUntil(() => !body.IsKinematic, 30), "the sack took no second arrow");
        // Knocked loose twice and still nothing counted, because with the basket away no sack
        // lands in it.
        Assert.Equal(0, range.Hub.targetsTotalDestroyed);
    }

    [Fact]
    public void Inert_parts_gather_bottles_and_log_children_and_change_nothing()
    {
        using var range = Range(w => w.Spawn(BreakableTemplates.BottleShelf(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var shelf = range.World.Find("Bottle Shelf")!;
        Assert.Equal(3, shelf.GetComponent<Bottle>()!.bottle.Length);
        Assert.All(shelf.GetComponent<Bottle>()!.bottle, b => Assert.Equal(Tags.Bottle, b.Tag));
        var parts = range.World.CreateObject("Parts");
        range.World.CreateObject("A", parts.Transform);
        range.World.CreateObject("B", parts.Transform);
        // Verbose logging and the listener are both in place before the component is added, so
        // nothing it writes from then on is missed.
        range.World.Log.Verbose = true;
        var lines = new List<string>();
        range.World.Log.LineWritten += (_, line) => lines.Add(line);
        parts.AddComponent<DestroyBrokenParts>();
        range.Runner.Step();
        // Each line is cut from the word "Foreach" on, dropping whatever the log puts in front. A
        // before B is the order in which the children were added.
        Assert.Equal(["Foreach loop: A (Transform)", "Foreach loop: B (Transform)"], lines.Where(l => l.Contains("Foreach loop: ")).Select(l => l[l.IndexOf("Foreach", StringComparison.Ordinal)..]));
        Assert.Equal(2, parts.Transform.ChildCount);
    }
}
