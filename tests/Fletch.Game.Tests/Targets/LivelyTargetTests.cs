/*
 * Tests targets that act by themselves: a launcher that throws and catches, a straw figure that
 * burns, and a house that releases pigeons. Launcher and House build bare versions with chosen
 * settings for exact physics checks, while other tests spawn the full templates. The tests step
 * the runner until a state shows, such as upward velocity or gravity switched off, and then
 * compare the world clock, velocities, sounds and hub count with worked values. Ranges returned in
 * a tuple are disposed of by the calling test.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Arrows;
using static Fletch.Game.Tests.Targets.BareRange;

namespace Fletch.Game.Tests.Targets;

// The launcher, the burning figure and the trap house on a bare range.
public class LivelyTargetTests
{
    // A bare launcher: a trigger with ThrowTarget, and a ball (tag "Fracturer") hanging still
    // above it, or inside it when it starts caught.
    static (RangeFixture Range, ThrowTarget Launcher, RigidBody Ball) Launcher(float ballHeight, float force = 2f)
    {
        // Both are set inside the callback that fills the range, before the tuple is returned.
        ThrowTarget launcher = null!;
        RigidBody ball = null!;
        var range = Range(w =>
        {
            var obj = w.CreateObject("Ball");
            obj.Tag = Tags.Fracturer;
            obj.Transform.Position = new Vector3(0f, ballHeight, 10f);
            obj.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.2f; });
            // Without gravity the ball hangs where it is put until it is thrown. Without angular
            // drag its spin never fades, so the tests can compare it with exact multiples of one
            // throw.
            ball = obj.AddComponent<RigidBody>(b => { b.Mass = 0.5f; b.UseGravity = false; b.AngularDrag = 0f; });
            var trap = w.CreateObject("Launcher");
            trap.Transform.Position = new Vector3(0f, 1f, 10f);
            // Centred at y = 1 and 0.3 high, the trigger reaches from 0.85 to 1.15. A ball of
            // radius 0.2 at 1.5 has its underside at 1.3 and hangs clear; at 1 it starts inside.
            trap.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.6f, 0.3f, 0.6f); });
            // The force is written only when it differs from 2, so that the usual case runs on the
            // component's own default, which a test checks.
            launcher = trap.AddComponent<ThrowTarget>(t => { t.objectTarget = obj; if (force != 2f) t.force = force; });
        });
        return (range, launcher, ball);
    }

    [Fact]
    public void The_first_throw_is_2_s_after_start_with_an_impulse_of_2_and_a_catch_throws_again_2_s_later()
    {
        var (range, launcher, ball) = Launcher(1.5f);
        using var _ = range;
        Assert.Equal(2f, launcher.force); // the default
        range.Runner.StepUntil(() => range.World.Clock.Time >= 1.95, 200);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // StepUntil reports whether the condition came true within the given limit, so a throw
        // that never happens fails here.
        Assert.True(range.Runner.StepUntil(() => ball.Velocity.Y > 0f, 10));
        double thrown = range.World.Clock.Time;
        Assert.InRange(thrown, 2.0, 2.07);
        // An impulse of 2 on 0.5 kg, less the gravity of the steps since.
        Assert.InRange(ball.Velocity.Y, 4f - 9.81f * 0.07f, 4f);

        // Up about 0.8 m and back into the launcher's trigger: held there, and thrown again 2 s on.
        Assert.True(range.Runner.StepUntil(() => !ball.UseGravity, 60), "the ball was never caught");
        double caught = range.World.Clock.Time;
        range.Runner.Step();
        var held = ball.Transform.Position;
        // The falling ball first touches the trigger when its centre is at 1.15 + 0.2 = 1.35, so
        // it is held at about that height or a little lower.
        Assert.InRange(held.Y, 1f, 1.5f);
        range.Runner.StepUntil(() => range.World.Clock.Time >= caught + 1.9, 200);
        // Still in the same place 1.9 s after the catch: the wait holds the ball and does not let
        // it sink.
        Assert.Equal(held.Y, ball.Transform.Position.Y, 0.001f);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.True(range.Runner.StepUntil(() => ball.Velocity.Y > 0f, 10));
        Assert.InRange(range.World.Clock.Time - caught, 1.99, 2.1);
    }

    // A relative torque of 35 for one physics step, about the ball's axis: 35·dt / I, with I = 2/5·m·r² for the 0.5 kg ball of 0.2 m.
    static readonly float SpinOfOneThrow = ThrowTarget.SpinTorque * GameClock.FixedStep / (0.4f * 0.5f * 0.2f * 0.2f);

    [Fact]
    public void A_catch_while_a_throw_still_waits_makes_two_throws_with_twice_the_impulse_and_spin()
    {
        // The ball starts inside the trigger: its first contact is a catch during the start's wait,
        // so the start's routine and the catch's both throw, 2 s on.
        var (range, _, ball) = Launcher(1f);
        using var __ = range;
        Assert.True(range.Runner.StepUntil(() => ball.Velocity.Y > 0f, 100));
        Assert.InRange(range.World.Clock.Time, 2.0, 2.07);
        // Two impulses of 2 on 0.5 kg make 8 m/s, less the gravity of up to 0.05 s. A single throw
        // would give only 4.
        Assert.InRange(ball.Velocity.Y, 2f * 4f - 9.81f * 0.05f, 2f * 4f);
        range.Runner.Step(3);
        Assert.Equal(2f * SpinOfOneThrow, ball.AngularVelocity.Y, 0.01f * SpinOfOneThrow);
    }

    [Fact]
    public void The_catch_leaves_the_spin_and_the_next_throw_adds_the_same_torque_again()
    {
        var (range, _, ball) = Launcher(1.5f);
        using var __ = range;
        Assert.True(range.Runner.StepUntil(() => ball.Velocity.Y > 0f, 100));
        range.Runner.Step(3); // a torque given between steps turns the body from the second step on
        Assert.Equal(SpinOfOneThrow, ball.AngularVelocity.Y, 0.01f * SpinOfOneThrow);
        // Gravity going off again marks the catch, since the throw is what switched it on.
        Assert.True(range.Runner.StepUntil(() => !ball.UseGravity, 60));
        range.Runner.Step(5);
        Assert.Equal(SpinOfOneThrow, ball.AngularVelocity.Y, 0.01f * SpinOfOneThrow); // held, still spinning
        Assert.True(range.Runner.StepUntil(() => ball.Velocity.Y > 0f, 100));
        range.Runner.Step(3);
        // The spin kept from the first throw plus that of the second. If the catch had cleared it,
        // only one throw's worth would be left.
        Assert.Equal(2f * SpinOfOneThrow, ball.AngularVelocity.Y, 0.01f * SpinOfOneThrow);
    }

    [Fact]
    public void The_resting_disc_is_not_taken_for_a_catch_so_the_first_toss_is_a_single_one()
    {
        using var range = Range(w => w.Spawn(LivelyTargetTemplates.DiscLauncher(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var disc = range.World.Find("Clay Disc")!;
        // The highest point is tracked frame by frame from the resting height, so the test need
        // not know when the top is reached.
        float rest = disc.Transform.Position.Y, peak = rest;
        for (int i = 0; i < 150; i++)
        {
            range.Runner.Step();
            peak = MathF.Max(peak, disc.Transform.Position.Y);
        }
        // One impulse of 24 on 3 kg: 8 m/s, about 3.3 m up; two stacked throws would reach about 13 m.
        Assert.InRange(peak - rest, 2.5f, 4.5f);
    }

    [Fact]
    public void The_clay_disc_broken_in_the_air_counts_once_and_the_launcher_then_rests()
    {
        using var range = Range(w => w.Spawn(LivelyTargetTemplates.DiscLauncher(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var disc = range.World.Find("Clay Disc")!;
        var body = disc.GetComponent<RigidBody>()!;
        Assert.True(range.Runner.StepUntil(() => body.Velocity.Y > 0f, 100));
        // Near the top of its toss (8 m/s up): shoot where it will be.
        range.Runner.StepSeconds(0.6f);
        // Leads the disc in a straight line for the arrow's flight over 12 units plus its spawning
        // frame. That is close enough because the disc is slow by now: 8 - 9.81 × 0.6 is about 2.1
        // m/s.
        var aim = disc.Transform.Position + body.Velocity * (12f / SandboxRun.ArrowSpeed + range.Runner.FrameSeconds);
        range.Loose(aim with { Z = 0f }, aim);
        range.Runner.Step(10);
        Assert.True(disc.IsDestroyed);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
        Assert.Contains(SoundBank.ClayShatter, Played(range));
        // Longer than the launcher's 2 s wait, so a throw attempted without its disc would show up
        // as an error or a second count.
        range.Runner.StepSeconds(5f);
        Assert.Equal(0, range.World.Log.ErrorCount);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
    }

    [Fact]
    public void The_straw_figure_burns_in_its_order_and_counts_once_for_every_arrow()
    {
        using var range = Range(w => w.Spawn(LivelyTargetTemplates.StrawFigure(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var figure = range.World.Find("Figure")!;
        var flame = figure.Transform.Find("Flame")!.SceneObject;
        var body = figure.GetComponent<MeshRenderer>()!;
        var aim = figure.Transform.Position + new Vector3(0f, 0.8f, 0f);
        var arrow = range.Loose(aim with { Z = 0f }, aim);
        // Fetched before the hit, so that it can still be examined once the arrow has been
        // destroyed.
        var shaft = arrow.GetComponentInChildren<MeshRenderer>()!;
        var seen = new List<string>();
        // Runs in the middle of the hit and records the state at that instant. The words are added
        // in the order of these checks, so the list shows that all five conditions held at once,
        // not the order in which they came about.
        range.Hub.HitTargetEvent += () =>
        {
            if (range.TargetCam.Enabled) seen.Add("camera");
            if (Played(range).Contains(SoundBank.Ignite)) seen.Add("sound");
            if (range.Hub.targetsTotalDestroyed == 0) seen.Add("not yet counted");
            if (shaft.Enabled && !arrow.IsDestroyed) seen.Add("arrow still there");
            if (!flame.ActiveSelf && body.Enabled) seen.Add("not yet alight");
        };
        Assert.True(range.Runner.StepUntil(() => range.Hub.targetsTotalDestroyed > 0, 15));
        double hit = range.World.Clock.Time;
        Assert.Equal(["camera", "sound", "not yet counted", "arrow still there", "not yet alight"], seen);
        Assert.False(shaft.Enabled);
        Assert.True(arrow.IsDestroyed);
        Assert.True(flame.ActiveSelf);
        Assert.True(flame.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Contains(SoundBank.FireCrackle, Played(range));
        Assert.False(body.Enabled);

        // A second arrow while it burns: the sound again, the arrow gone, no second count.
        range.Runner.StepSeconds(0.5f);
        var again = range.Loose(aim with { Z = 0f }, aim);
        range.Runner.Step(10);
        Assert.True(again.IsDestroyed);
        // Two sounds but one count: the second arrow repeats the effect of the hit without
        // scoring.
        Assert.Equal(2, Played(range).Count(c => c == SoundBank.Ignite));
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);

        // Together with the next wait this pins the burning time at about 2.5 s from the first
        // hit. The second arrow came more than 0.5 s later, so a timer restarted by it would leave
        // the figure standing at 2.55 s.
        range.Runner.StepUntil(() => range.World.Clock.Time >= hit + 2.45, 200);
        Assert.False(figure.IsDestroyed);
        range.Runner.StepUntil(() => range.World.Clock.Time >= hit + 2.55, 10);
        Assert.True(figure.IsDestroyed);
        Assert.True(flame.IsDestroyed);
        Assert.NotNull(range.World.Find("Stake"));
    }

    static (RangeFixture Range, TrapHouse House) House(float minX, float maxX, float minY, float maxY)
    {
        TrapHouse house = null!;
        var range = Range(w =>
        {
            var point = w.CreateObject("Spawn Point");
            point.Transform.Position = new Vector3(0f, 3f, 10f);
            // The point is tilted and turned on purpose for the test: a kick given along world
            // axes and not the pigeon's own would then fail the comparison.
            point.Transform.Rotation = Fletch.Engine.Maths.MathX.Euler(new Vector3(-20f, 40f, 0f));
            house = w.CreateObject("House").AddComponent<TrapHouse>(t =>
            {
                t.spawnPoint = point.Transform;
                t.pigeon = LivelyTargetTemplates.Pigeon();
                (t.minXAngle, t.maxXAngle, t.minYAngle, t.maxYAngle) = (minX, maxX, minY, maxY);
            });
        });
        return (range, house);
    }

    /// <summary>
    /// Searches the world anew on each call, so the list changes as pigeons are spawned and
    /// removed.
    /// </summary>
    static List<RigidBody> Pigeons(World world) => [.. world.FindObjectsOfType<PigeonFlight>().Select(p => p.GetComponent<RigidBody>()!)];

    [Fact]
    public void Three_pigeons_leave_on_three_consecutive_frames_each_kicked_12_forward_with_its_random_parts_in_range()
    {
        // Equal limits for y leave exactly 2 as the only possible value, while x may still fall
        // anywhere from -2 to 2.
        var (range, house) = House(2f, 2f, 2f, 2f);
        using var _ = range;
        house.StartRoutine(house.SpawnPigeons(3));
        // Counted before any step: the routine runs up to its first wait as soon as it is started,
        // so one pigeon is already out.
        var counts = new List<int> { Pigeons(range.World).Count };
        // Two steps bring the second and third pigeon; the other two show that no fourth follows.
        for (int i = 0; i < 4; i++)
        {
            range.Runner.Step();
            counts.Add(Pigeons(range.World).Count);
        }
        Assert.Equal([1, 2, 3, 3, 3], counts);
        var point = range.World.Find("Spawn Point")!.Transform;
        foreach (var bird in Pigeons(range.World))
        {
            Assert.Equal(point.Rotation, bird.Transform.Rotation, new QuaternionNear());
            // The kick in the bird's own axes, over its mass: no gravity pulls it off its line.
            var local = Vector3.Transform(bird.Velocity, Quaternion.Inverse(bird.Transform.Rotation)) * LivelyTargetTemplates.PigeonMass;
            Assert.Equal(TrapHouse.ForwardImpulse, local.Z, 0.01f);
            Assert.Equal(2f, local.Y, 0.01f); // [minY, maxY] = [2, 2]
            Assert.InRange(local.X, -2.01f, 2.01f); // [−minX, maxX] = [−2, 2]
        }
        Assert.Equal(0, range.Hub.targetsTotalDestroyed);
    }

    sealed class QuaternionNear : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// Takes the absolute value because q and -q are the same rotation. A dot product of 0.9999
        /// allows a difference of about 1.6°.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;
        /// <summary>
        /// Rotations that count as equal must share a hash code, and with a tolerance only a
        /// constant can ensure that.
        /// </summary>
        public int GetHashCode(Quaternion q) => 0;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void No_pigeon_leaves_for_a_count_of_0_or_less(int count)
    {
        var (range, house) = House(2f, 2f, 2f, 2f);
        using var _ = range;
        // The routine has to end by itself without spawning, for a negative count as well as for
        // 0.
        house.StartRoutine(house.SpawnPigeons(count));
        range.Runner.Step(3);
        Assert.Empty(Pigeons(range.World));
    }

    [Fact]
    public void The_bell_flushes_three_pigeons_that_fly_off_and_leave_and_a_hit_one_drops_without_counting()
    {
        using var range = Range(w => w.Spawn(LivelyTargetTemplates.TrapHouse(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        range.Runner.Step(3);
        Assert.Empty(Pigeons(range.World)); // nothing flushes them but the bell
        var bell = range.World.Find("Bell")!.Transform.Position + new Vector3(0f, 0.15f, 0f);
        range.Loose(bell with { Z = 0f }, bell);
        range.Runner.Step(12);
        Assert.Contains(SoundBank.MetalClank, Played(range));
        var birds = Pigeons(range.World);
        Assert.Equal(LivelyTargetTemplates.PigeonsPerRing, birds.Count);
        Assert.Contains(SoundBank.WingFlaps, Played(range));
        // A pigeon is never one of a level's targets: it carries nothing that counts.
        var pigeon = LivelyTargetTemplates.Pigeon();
        // Passing true includes inactive children, so a counting component on a switched-off part
        // would be found too.
        Assert.Empty(pigeon.GetComponentsInChildren<AnimTarget>(true));
        Assert.Empty(pigeon.GetComponentsInChildren<TargetBreak>(true));
        Assert.Empty(pigeon.GetComponentsInChildren<TargetBreakOff>(true));
        Assert.Empty(pigeon.GetComponentsInChildren<TargetIgnite>(true));
        Assert.Empty(pigeon.GetComponentsInChildren<BasketCollider>(true));

        // Shoot the first where it will be.
        var target = birds[0];
        // The arrow starts at z = 0, so the pigeon's z is the distance to cover; one frame is
        // added for the spawning. A straight lead fits because no gravity acts on a pigeon until
        // it is hit.
        float flight = (target.Transform.Position.Z - 0f) / SandboxRun.ArrowSpeed + range.Runner.FrameSeconds;
        var aim = target.Transform.Position + target.Velocity * flight;
        range.Loose(new Vector3(aim.X, aim.Y, 0f), aim);
        Assert.True(range.Runner.StepUntil(() => target.GetComponent<PigeonFlight>()!.IsDown, 15), "the arrow missed the pigeon");
        // Being hit switches gravity on, and that is what brings the pigeon down.
        Assert.True(target.UseGravity);
        range.Runner.StepSeconds(1f);
        Assert.True(target.Transform.Position.Y < 1f); // down on the floor
        // Made into a list now, so that the same pigeons are checked again after more time has
        // passed.
        var flying = birds.Where(b => !b.GetComponent<PigeonFlight>()!.IsDown).ToList();
        Assert.Equal(0, range.Hub.targetsTotalDestroyed);
        range.Runner.StepSeconds(1.2f);
        Assert.True(target.IsDestroyed);
        // Needed because Assert.All passes on an empty list and would then prove nothing.
        Assert.NotEmpty(flying);
        Assert.All(flying, b => Assert.False(b.IsDestroyed)); // the ones not hit fly on
        range.Runner.StepSeconds(4f); // their time is up: gone from the scene
        Assert.Empty(Pigeons(range.World));
        Assert.Equal(0, range.Hub.targetsTotalDestroyed);
    }
}
