/*
 * Steps a formation of ten archers through forming up, drawing, loosing and landing, and checks
 * the draw box's rectangle on its own. Build places the formation at the origin with the player
 * outside its volume, and Enter moves the player in. The tests that shoot call Enter first,
 * because the archers' object is inactive until the player is inside. After that a press draws, a
 * lift releases, and the arrows appear about a quarter of a second later, so strength is counted
 * in frames and the release in clock time.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Fletch.Game.Content;
using Fletch.Game.Enemies;
using static Fletch.Game.Tests.Enemies.EnemyFixture;

namespace Fletch.Game.Tests.Enemies;

public class VolleyTests
{
    /// <summary>
    /// Leader and Archers are looked up at each read. Inactive objects are included because
    /// dismissed archers are inactive; without that, the checks on them would run over an empty
    /// list.
    /// </summary>
    sealed class Field : IDisposable
    {
        public SceneRunner Runner = null!;
        public SceneObject Formation = null!, Player = null!;
        public VolleyLdr Leader => Formation.GetComponent<VolleyLdr>()!;
        public PhysicsVolley[] Archers => Formation.GetComponentsInChildren<PhysicsVolley>(includeInactive: true);
        public World World => Runner.World;
        public void Dispose() => Runner.Dispose();
    }

    // A formation at the origin facing +Z on open ground; the player 30 m behind it, outside its volume.
    static Field Build()
    {
        var field = new Field();
        field.Runner = new SceneRunner(world =>
        {
            Bus(world);
            Ground(world);
            field.Formation = EnemyTemplates.AddVolleyFormation(world.CreateObject("Range"), Vector3.Zero, Quaternion.Identity);
            field.Player = Player(world, new Vector3(0f, 1.6f, -30f));
        });
        field.Runner.Step();
        return field;
    }

    /// <summary>
    /// Moves the player from 30 m to 7 m behind the centre, which is inside the volume. The step is
    /// needed for the formation to notice it.
    /// </summary>
    static void Enter(Field field)
    {
        field.Player.Transform.Position = new Vector3(0f, 1.6f, -7f);
        field.Runner.Step();
    }

    [Fact]
    public void The_box_spans_from_100_px_left_of_the_centre_300_wide_and_100_high()
    {
        // The centre is (640, 360), so X runs from 640 - 100 = 540 to 540 + 300 = 840, and Y from
        // 360 - 100 = 260 to 360.
        var box = VolleyLdr.BoxRect(1280, 720);
        Assert.Equal((540f, 840f, 260f, 360f), (box.X, box.XMax, box.Y, box.YMax));
        // 1281 / 2 and 721 / 2 are cut to 640 and 360, which gives the same corner; halves kept as
        // fractions would give 540.5 and 260.5.
        var odd = VolleyLdr.BoxRect(1281, 721); // integer halves
        Assert.Equal((540f, 260f), (odd.X, odd.Y));
    }

    [Fact]
    public void Walking_in_forms_the_archers_and_walking_out_or_being_switched_off_dismisses_them()
    {
        using var field = Build();
        // Kept in a variable so that the same object can be checked while active and while
        // inactive.
        var archers = field.Formation.Transform.Find("Archers")!.SceneObject;
        Assert.False(archers.ActiveSelf);
        Assert.Equal(10, field.Archers.Length);
        Enter(field);
        Assert.True(archers.ActiveSelf);
        Assert.True(field.Leader.FormUp);

        // Mid-draw when dismissed: the archers start again from rest next time.
        field.Runner.Input.Press();
        field.Runner.Step(5);
        Assert.All(field.Archers, a => Assert.True(a.Drawing));
        field.Player.Transform.Position = new Vector3(0f, 1.6f, -30f);
        field.Runner.Step();
        Assert.False(archers.ActiveSelf);
        Assert.False(field.Leader.FormUp);
        // Velocity is the strength gathered so far. It has to be 0 after a dismissal, or the next
        // draw would start part-way.
        Assert.All(field.Archers, a => Assert.Equal(0f, a.Velocity));

        // Lifted before going back in, so that the archers do not form up with the press still
        // held.
        field.Runner.Input.Lift();
        Enter(field);
        Assert.True(field.Leader.FormUp);
        // Switched off while standing inside the volume, which must dismiss the archers just as
        // walking out does.
        field.Player.SetActive(false);
        field.Runner.Step();
        Assert.False(field.Leader.FormUp);
        Assert.False(archers.ActiveSelf);
    }

    [Fact]
    public void Ten_frames_of_drawing_make_500_and_the_arrows_leave_a_quarter_second_after_the_release()
    {
        using var field = Build();
        Enter(field);
        foreach (var archer in field.Archers)
        {
            // The cap is put far above the expected 10 × 50 = 500, so the result shows the growth
            // per frame and not the cap.
            archer.maxVelocity = 2500f;
            archer.drawPullRate = 50f;
        }
        var input = field.Runner.Input;
        input.Press();
        field.Runner.Step(10); // the press frame and nine more: ten frames of growth
        input.Lift();
        field.Runner.Step(); // the release frame adds nothing
        Assert.All(field.Archers, a => Assert.Equal(500f, a.Velocity));
        Assert.All(field.Archers, a => Assert.False(a.Drawing));
        double released = field.World.Clock.Time;

        // The release alone makes no arrow; arrows come only after the delay measured below.
        Assert.Empty(field.World.FindObjectsOfType<Projectile>());
        Assert.True(field.Runner.StepUntil(() => field.World.FindObjectsOfType<Projectile>().Length > 0, 30));
        Assert.Equal(0.25, field.World.Clock.Time - released, 0.034);
        var arrows = field.World.FindObjectsOfType<Projectile>();
        Assert.Equal(10, arrows.Length);
        // The search for Projectile also finds ProjectileVolley, so the ten arrows are five of
        // that kind and five of the other.
        Assert.Equal(5, arrows.Count(a => a is ProjectileVolley));
        // Strength 500 as a force over one step: 500 × 0.02 / 0.1 kg = 100 m/s.
        Assert.True(field.Runner.StepUntil(() => arrows.All(a => a.GetComponent<RigidBody>()!.Velocity != Vector3.Zero), 3));
        foreach (var arrow in arrows)
            Assert.True(arrow.Flying, $"{arrow.SceneObject.Name} at {arrow.Transform.Position} stuck on {arrow.ArrowStick?.Parent?.SceneObject.Name}");
        foreach (var arrow in arrows)
            Assert.Equal(500f * GameClock.FixedStep / EnemyTemplates.VolleyArrowMass, arrow.GetComponent<RigidBody>()!.Velocity.Length(), 3f);
    }

    [Fact]
    public void A_press_and_release_together_looses_at_strength_0_and_a_new_press_resets_the_waiting_arrow()
    {
        using var field = Build();
        Enter(field);
        var archer = field.Archers[0];
        // Called directly with no step between, so no frame adds any strength. The arrow is still
        // loosed after the delay, which 0.3 s covers.
        archer.startDraw();
        archer.stopDraw();
        Assert.Equal(0f, archer.Velocity);
        field.Runner.StepSeconds(0.3f);
        Assert.Equal(1, archer.Loosed);

        // Drawn to the cap, released, pressed again two frames later: the arrow leaves with what the new draw gathered.
        field.Runner.Input.Press();
        field.Runner.Step(60);
        // Exact equality holds because the growth stops at the cap; sixty frames are enough to
        // reach it.
        Assert.Equal(EnemyTemplates.VolleyMaxStrength, archer.Velocity);
        field.Runner.Input.Lift();
        field.Runner.Step(2);
        // Two frames after the release lie within the quarter-second delay, so the earlier shot is
        // still waiting when the new draw sets the strength back.
        field.Runner.Input.Press();
        Assert.True(field.Runner.StepUntil(() => archer.Loosed == 2, 10));
        Assert.True(archer.Drawing);
        // The new draw has had between one and eight frames to grow when the waiting arrow leaves.
        Assert.InRange(archer.Velocity, EnemyTemplates.VolleyPullRate, 8f * EnemyTemplates.VolleyPullRate);
        // Zero velocity marks an arrow that has only just been made, as opposed to one from the
        // first shot. Flying is tested first because a landed arrow may have no body left to ask.
        var late = field.World.FindObjectsOfType<Projectile>().First(a => a.Flying && a.GetComponent<RigidBody>()!.Velocity == Vector3.Zero);
        Assert.True(field.Runner.StepUntil(() => late.GetComponent<RigidBody>()!.Velocity != Vector3.Zero, 3));
        // Strength of at most 8 frames of drawing: a few m/s, where the full draw gives 25.
        Assert.InRange(late.GetComponent<RigidBody>()!.Velocity.Length(), 0.1f, 8f * EnemyTemplates.VolleyPullRate * GameClock.FixedStep / EnemyTemplates.VolleyArrowMass + 0.5f);
    }

    [Fact]
    public void A_volley_lands_ahead_of_the_formation_and_sticks_the_rear_ranks_arrows_lose_their_bodies_half_a_second_after()
    {
        using var field = Build();
        Enter(field);
        field.Runner.Input.Press();
        field.Runner.Step(50);
        field.Runner.Input.Lift();
        field.Runner.StepSeconds(0.3f);
        var arrows = field.World.FindObjectsOfType<Projectile>();
        Assert.Equal(10, arrows.Length);
        Assert.True(field.Runner.StepUntil(() => arrows.All(a => !a.Flying), 30 * 6), "some arrows never landed");
        // 25 m/s at 35 degrees carries about 60 m.
        Assert.All(arrows, a => Assert.InRange(a.Transform.Position.Z, 45f, 75f));
        Assert.All(arrows, a => Assert.Equal(0f, a.Transform.Position.Y, 0.15f));
        // The ten arrows leave close together, and with this pair of layers ignored they cannot
        // strike one another in flight.
        Assert.True(field.World.Physics.GetIgnoreLayerCollision(LevelLayers.EnemyArrow, LevelLayers.EnemyArrow));
        var rear = arrows.OfType<ProjectileVolley>().ToArray();
        // Only one body is asked for: this is the moment the last arrow lands, and those that
        // landed earlier may have lost theirs already.
        Assert.Contains(rear, a => a.HasBody);
        // Longer than the half second after which a landed arrow gives up its body, counted from
        // the last landing.
        field.Runner.StepSeconds(0.6f);
        Assert.All(rear, a => Assert.False(a.HasBody));
        Assert.All(arrows, a => Assert.Null(a.GetComponent<RigidBody>()));
        Assert.Equal(0, field.World.Log.ErrorCount);
    }
}
