using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Game.Bow;

namespace Fletch.Game.Tests.Bow;

public class RotatePlayerTests
{
    // A body with the aiming component and a camera under it, on a 1280×720 screen.
    sealed class AimRig : IDisposable
    {
        public SceneRunner Runner { get; }
        public RotatePlayer Aim { get; private set; } = null!;
        public Transform Camera { get; private set; } = null!;

        public AimRig(float? sensitivity = 1.2f, float dpi = 160f)
        {
            Runner = new SceneRunner(world =>
            {
                var body = world.CreateObject("Body");
                var cam = world.CreateObject("Cam", body.Transform);
                Camera = cam.Transform;
                Aim = body.AddComponent<RotatePlayer>(r => r.PlayerCam = cam.Transform);
            });
            if (sensitivity is { } s) Runner.World.Settings.SetFloat("SensativityTouch", s);
            Runner.Input.SetScreen(1280, 720, dpi);
            Runner.Step();
        }

        public float Yaw => Signed(Aim.Transform.EulerAngles.Y);
        public float Pitch => Signed(Camera.LocalEulerAngles.X);

        /// <summary>Drags the first touch by <paramref name="by"/> pixels over <paramref name="frames"/> frames, then holds it still.</summary>
        public void Drag(Vector2 from, Vector2 by, int frames = 10, int hold = 0, bool lift = true)
        {
            Runner.Input.Press(from);
            Runner.Step();
            for (int i = 1; i <= frames; i++)
            {
                Runner.Input.MoveTo(from + by * (i / (float)frames));
                Runner.Step();
            }
            Runner.Step(hold);
            if (!lift) return;
            Runner.Input.Lift();
            Runner.Step();
        }

        static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

        public void Dispose() => Runner.Dispose();
    }

    static readonly Vector2 Low = new(640f, 200f);

    [Theory]
    [InlineData(0f, 1.6f)]   // no density reported: the fallback, not a division by zero
    [InlineData(96f, 0.96f)]
    public void The_density_comes_from_the_platform_with_a_fallback(float dpi, float expected)
    {
        using var rig = new AimRig(dpi: dpi);
        Assert.Equal(expected, rig.Aim.DPI, 5);
        Assert.Equal(new Fletch.Engine.Maths.ScreenRect(0f, 480f, 1280f, 720f), rig.Aim.topLeft);
    }

    [Fact]
    public void Without_a_stored_sensitivity_dragging_turns_nothing()
    {
        using var rig = new AimRig(sensitivity: null);
        rig.Drag(Low, new Vector2(200f, 80f), hold: 30);
        Assert.Equal(0f, rig.Aim.rotationX);
        Assert.Equal(0f, rig.Yaw, 4);
        Assert.Equal(0f, rig.Pitch, 4);
    }

    [Fact]
    public void A_drag_turns_the_body_and_pitches_the_camera_up_and_stops_when_lifted()
    {
        using var rig = new AimRig();
        rig.Drag(Low, new Vector2(20f, 40f), hold: 60, lift: false);
        // 20 px × 1/30 s × (2000 × 1.2 × 0.01) / 1.6 = 10 degrees of yaw; 40 px give 9 degrees of pitch.
        Assert.Equal(10f, rig.Aim.rotationX, 1);
        Assert.Equal(10f, rig.Yaw, 1);
        Assert.Equal(-9f, rig.Pitch, 0); // dragging up looks up
        rig.Runner.Input.Lift();
        rig.Runner.Step();
        rig.Drag(Low, new Vector2(20f, 0f), lift: true);
        float yawAtLift = rig.Yaw;
        rig.Runner.Step(30);
        Assert.Equal(yawAtLift, rig.Yaw); // no touch, no turn step: the view rests where it was
        Assert.True(yawAtLift < 19f);
    }

    [Fact]
    public void The_yaw_holds_at_its_clamp_and_turns_back_at_once()
    {
        using var rig = new AimRig();
        rig.Drag(Low, new Vector2(400f, 0f), hold: 80);
        Assert.Equal(40f, rig.Aim.rotationX);
        Assert.Equal(40f, rig.Yaw, 1);
        rig.Drag(Low, new Vector2(-20f, 0f), hold: 80);
        Assert.Equal(30f, rig.Aim.rotationX, 1); // nothing piled up past the bound
        rig.Drag(Low, new Vector2(0f, -400f));
        Assert.True(rig.Aim.rotationY < -80f);  // the pitch has no bound
    }

    [Fact]
    public void A_first_finger_in_the_top_third_blocks_every_finger_and_does_not_spin_the_view()
    {
        using var rig = new AimRig();
        rig.Drag(Low, new Vector2(20f, 0f), hold: 0, lift: false);
        float yaw = rig.Aim.rotationX;
        // The finger slides up into the band and rests there, while a second finger drags.
        rig.Runner.Input.MoveTo(new Vector2(660f, 600f));
        rig.Runner.Input.TouchDown(1, new Vector2(300f, 200f));
        rig.Runner.Step();
        for (int i = 1; i <= 20; i++)
        {
            rig.Runner.Input.TouchDown(1, new Vector2(300f + i * 5f, 200f));
            rig.Runner.Step();
        }
        Assert.Equal(yaw, rig.Aim.rotationX); // the last slide was not kept on being applied
        rig.Runner.Step(60);
        Assert.Equal(yaw, rig.Aim.rotationX);
    }

    [Fact]
    public void The_level_scene_started_directly_stores_the_first_launch_sensitivity_and_turns()
    {
        using var run = new GameRun();
        Assert.Equal(1.2f, run.World.Settings.GetFloat("SensativityTouch"));
        run.Runner.Step(30);
        run.Runner.Input.Press(Low);
        run.Runner.Step();
        run.Runner.Input.MoveTo(Low + new Vector2(10f, 0f));
        run.Runner.Step();
        Assert.True(run.World.FindObjectOfType<RotatePlayer>()!.rotationX > 1f);
    }
}
