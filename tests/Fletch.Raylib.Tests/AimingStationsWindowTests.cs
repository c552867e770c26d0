using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using static Fletch.RaylibBackend.Tests.HiddenWindow;

namespace Fletch.RaylibBackend.Tests;

// The sandbox's other ways to aim, drawn in a hidden window: the physics bow drawn with its
// quiver count, a physics arrow stuck in the plank wall, the balance board tilted and the map
// mid-pinch. With FLETCH_SHOTS set to a folder, each view is also written there as a PNG.
[Collection(WindowCollection.Name)]
public class AimingStationsWindowTests
{
    static readonly string? Shots = Environment.GetEnvironmentVariable("FLETCH_SHOTS");

    static HiddenWindow Open()
    {
        var window = new HiddenWindow(SandboxScene.Build) { FixedStep = 1f / 30f };
        window.Runner.Input.SetScreen(1280, 720);
        window.Runner.Input.MoveTo(new Vector2(640f, 200f));
        window.Draw(frames: 2);
        return window;
    }

    static void Save(HiddenWindow window, string name)
    {
        if (Shots is not null) window.Host.SaveScreenshot(Path.Combine(Shots, name));
    }

    static Texture2D DrawFor(HiddenWindow window, float seconds, Func<bool>? until = null)
    {
        double end = window.World.Clock.Time + seconds;
        var frame = window.Draw();
        for (int i = 0; i < 3000 && window.World.Clock.Time < end && !(until?.Invoke() ?? false); i++) frame = window.Draw();
        return frame;
    }

    static void NextSpot(HiddenWindow window) => window.Tap(Key.B);

    [WindowFact]
    public void The_physics_bow_draws_with_its_quiver_count_and_its_arrow_sticks_in_the_wall_at_the_angle_it_flew()
    {
        using var window = Open();
        var world = window.World;
        NextSpot(window);
        Assert.False(world.Find("PlayerBody") is { ActiveInHierarchy: true });
        var rig = world.Find("PhysicsBowRig")!;
        rig.GetComponent<RotatePlayer>()!.Enabled = false;
        // Down the lane (it faces -Z), 2° right of its line and 3° up.
        rig.Transform.Rotation = MathX.Euler(0f, AimingStations.PhysicsBowYaw + 2f, 0f);
        world.Find("PhysicsBowView")!.Transform.LocalRotation = MathX.Euler(-3f, 0f, 0f);

        window.Runner.Input.Press(new Vector2(640f, 200f));
        var bow = world.Find("PhysicsBow")!.GetComponent<PhysicsBow_v2>()!;
        var drawn = DrawFor(window, 5f, () => bow.velocity >= PhysicsBowRig.TopSpeed * 100f);
        drawn = window.Draw();
        Save(window, "physics-bow-drawn.png");
        Assert.True(bow.drawing);
        Assert.Equal(PhysicsBowRig.TopSpeed * 100f, bow.velocity);
        Assert.True(world.Find("NockedArrow")!.ActiveInHierarchy);
        Assert.True(bow.cam!.FieldOfView < 52f, $"the view did not zoom: {bow.cam.FieldOfView}");
        Assert.Equal($"Quiver {PhysicsBowRig.QuiverArrows}", world.Find("QuiverCount")!.GetComponent<TextElement>()!.Text);
        // The quiver box at the lower left: a dark panel holding gold figures.
        Assert.True(CountPixels(drawn, 40, 40, 260, 120, c => c.R > 0.85f && c.G > 0.6f && c.B < 0.4f) > 150, "no gold quiver count");

        window.Runner.Input.Lift();
        window.Draw();
        Assert.Equal($"Quiver {PhysicsBowRig.QuiverArrows - 1}", world.Find("QuiverCount")!.GetComponent<TextElement>()!.Text);
        SceneObject? stuck = null;
        DrawFor(window, 2f, () => (stuck = FindStuck(world)) is not null);
        Assert.NotNull(stuck);
        Assert.Equal("PlankWall", stuck!.Transform.Parent!.Name);
        // It keeps the heading it was loosed on: 2° right of the lane.
        var heading = Vector3.Transform(Vector3.UnitZ, stuck.Transform.Rotation);
        Assert.Equal(0f, MathX.DeltaAngle(AimingStations.PhysicsBowYaw + 2f, MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI), 0.5f);

        // Walk up to the wall and look at the arrow from beside it.
        var point = stuck.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -0.35f), stuck.Transform.Rotation);
        var feet = new Vector3(point.X + 1.5f, 0f, point.Z + 0.9f);
        var look = point - (feet + new Vector3(0f, PlayerRig.EyeHeight, 0f));
        rig.Transform.Position = feet;
        rig.Transform.Rotation = MathX.Euler(0f, MathF.Atan2(look.X, look.Z) * 180f / MathF.PI, 0f);
        float down = MathF.Atan2(-look.Y, MathF.Sqrt(look.X * look.X + look.Z * look.Z)) * 180f / MathF.PI;
        world.Find("PhysicsBowView")!.Transform.LocalRotation = MathX.Euler(down, 0f, 0f);
        var close = DrawFor(window, 2.2f); // its flight streak is gone by then
        Save(window, "physics-arrow-stuck.png");
        var onScreen = Camera.Main(world)!.WorldToScreenPoint(stuck.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -0.3f), stuck.Transform.Rotation), 1280, 720);
        Assert.InRange(onScreen.X, 100f, 1180f);
        Assert.InRange(onScreen.Y, 100f, 620f);
        Assert.Null(stuck.Transform.Find("Streak"));
        _ = close;
    }

    static SceneObject? FindStuck(World world)
    {
        foreach (var arrow in world.FindAllWithTag(Tags.SpentArrow))
            if (arrow.Transform.Parent is { } parent && parent.Name == "PlankWall") return arrow;
        return null;
    }

    [WindowFact]
    public void The_balance_board_rolls_with_the_simulated_tilt()
    {
        using var window = Open();
        var world = window.World;
        NextSpot(window);
        var rig = world.Find("PhysicsBowRig")!;
        rig.GetComponent<RotatePlayer>()!.Enabled = false;
        // In front of the board's sign side (its -Z, turned 150°), looking at it.
        rig.Transform.Position = AimingStations.BalanceBoardFoot + new Vector3(-0.5f, 0f, 0.866f) * 4.6f;
        rig.Transform.Rotation = MathX.Euler(0f, 150f, 0f);
        world.Find("PhysicsBowView")!.Transform.LocalRotation = MathX.Euler(12f, 0f, 0f);
        var plank = world.Find("BalancePlank")!;
        window.Draw(frames: 3);
        Assert.Equal(0f, MathX.DeltaAngle(0f, plank.Transform.LocalEulerAngles.Z), 0.01f);

        window.Runner.Input.Hold(Key.J);
        DrawFor(window, 2.5f);
        Save(window, "balance-board-tilted.png");
        float roll = MathX.DeltaAngle(0f, plank.Transform.LocalEulerAngles.Z);
        var tilt = plank.GetComponent<TiltControl>()!;
        Assert.True(roll > 20f, $"the board rolled {roll}°: raw {tilt.iPhoneTILT} smoothed {tilt.iPhoneTiltSmoothed} input {world.Input.Acceleration}"); // J lifts the left side
        window.Runner.Input.Release(Key.J);
    }

    [WindowFact]
    public void The_map_opens_over_the_range_and_a_pinch_zooms_it()
    {
        using var window = Open();
        var world = window.World;
        window.Runner.Input.Hold(Key.M);
        window.Draw();
        window.Runner.Input.Release(Key.M);
        var before = window.Draw(frames: 2);
        var map = world.Find("MapCamera")!.GetComponent<Camera>()!;
        Assert.True(map.IsActiveAndEnabled);
        Assert.Null(world.Find("PlayerBody")); // the rigs are put away
        float size = map.OrthographicSize;

        var centre = new Vector2(640f, 360f);
        window.Runner.Input.QueueTwoFingers(new FingerPair(centre, 160f, 0f), new FingerPair(centre, 400f, 35f), 40);
        window.Draw(frames: 22);
        Save(window, "map-mid-pinch.png");
        Assert.True(map.OrthographicSize < size * 0.75f, $"size {map.OrthographicSize} of {size}");
        // The view looks down on grass, seen from above.
        var ground = before.GetPixel(200, 200);
        Assert.True(ground.G > ground.B, $"map ground is {ground}");
    }
}
