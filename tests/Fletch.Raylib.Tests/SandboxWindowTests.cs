using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Fletch.Game.Targets;

namespace Fletch.RaylibBackend.Tests;

// The sandbox drawn in a hidden window from a few places. With FLETCH_SHOTS set to a folder,
// each view is also written there as a PNG to look at.
[Collection(WindowCollection.Name)]
public class SandboxWindowTests
{
    static readonly string? Shots = Environment.GetEnvironmentVariable("FLETCH_SHOTS");

    // Frames are real-time here; a slow one on a busy machine must not carry an arrow clean over
    // a trigger in one step, so no frame counts for more than a 30th of a second.
    static HiddenWindow Open()
    {
        // Fixed steps: under a loaded machine real frame times once carried an arrow past a trigger.
        return new HiddenWindow(SandboxScene.Build) { FixedStep = 1f / 30f };
    }

    static void Save(HiddenWindow window, string name)
    {
        if (Shots is not null) window.Host.SaveScreenshot(Path.Combine(Shots, name));
    }

    // Stands the player at a point, turned and pitched (positive pitch looks down).
    static void Stand(World world, Vector3 feet, float yaw, float pitch)
    {
        var body = world.Find("PlayerBody")!;
        body.GetComponent<RotatePlayer>()!.Enabled = false;
        body.Transform.Position = feet;
        body.Transform.Rotation = MathX.Euler(new Vector3(0f, yaw, 0f));
        world.Find("FirstPersonCharacter")!.Transform.LocalRotation = MathX.Euler(new Vector3(pitch, 0f, 0f));
    }

    static ArrowScript3 Loose(World world, Vector3 from, Vector3 at)
    {
        var template = PlayerRig.BuildArrowTemplate();
        var arrow = template.GetComponent<ArrowScript3>()!;
        arrow.projectileSpread = 0f;
        arrow.arrowGravity = 0f;
        return world.Spawn(template, from, MathX.LookRotation(at - from)).GetComponent<ArrowScript3>()!;
    }

    static Vector2 OnScreen(World world, Vector3 point)
    {
        var p = Camera.Main(world)!.WorldToScreenPoint(point, 1280, 720);
        return new Vector2(p.X, p.Y);
    }

    // Window frames run on the real clock: draw until this much game time has passed.
    static Fletch.Engine.Rendering.Texture2D DrawFor(HiddenWindow window, float seconds, Func<bool>? until = null)
    {
        double end = window.World.Clock.Time + seconds;
        var frame = window.Draw();
        for (int i = 0; i < 2000 && window.World.Clock.Time < end && !(until?.Invoke() ?? false); i++) frame = window.Draw();
        return frame;
    }

    static bool Sky(Color c) => c.B > c.R && c.B > 0.6f && c.G > 0.5f;

    [WindowFact]
    public void The_sandbox_shows_its_rows_rising_away_from_the_shooting_spot()
    {
        using var window = Open();
        var world = window.World;
        window.Draw(frames: 2);
        Stand(world, Vector3.Zero, 0f, -9f);
        var frame = window.Draw(frames: 60);
        Save(window, "sandbox-overview.png");
        // Exhibits of every row stand in front of the sky and the ground where they are projected.
        foreach (var (name, path) in new[] { ("Gong", "Disc"), ("Chest", "Body"), ("Target Wheel", "Wheel"), ("Cart on Rails", "Cart/Target 1/Pivot/Board"), ("Turning Board", "Table/Target 1/Pivot/Board") })
        {
            var p = OnScreen(world, world.Find(name)!.Transform.Find(path)!.Position);
            Assert.InRange(p.X, 0f, 1279f);
            Assert.InRange(p.Y, 0f, 719f);
            var c = frame.GetPixel((int)p.X, (int)p.Y);
            Assert.False(Sky(c), $"{name} shows sky: {c}");
        }

        Stand(world, new Vector3(0f, 13f, -12f), 0f, 14f);
        window.Draw(frames: 20);
        Save(window, "sandbox-high-behind.png");
        Stand(world, new Vector3(10f, 9f, 22f), -30f, 8f);
        window.Draw(frames: 20);
        Save(window, "sandbox-high-right.png");
    }

    [WindowFact]
    public void A_hit_opens_the_chest_and_its_golden_horns_rise_out_of_it()
    {
        using var window = Open();
        var world = window.World;
        window.Draw(frames: 2);
        var chest = world.Find("Chest")!.Transform;
        var body = chest.Find("Body")!.Position;
        Stand(world, chest.Position + new Vector3(-1.2f, 0f, -4.2f), 14f, 12f);
        Loose(world, body - new Vector3(0.3f, 0f, 8f), body + new Vector3(-0.3f, -0.1f, 0f));
        var frame = DrawFor(window, 1.5f);
        Save(window, "sandbox-chest-open.png");
        var lid = chest.Find("Lid")!;
        Assert.True(MathF.Abs(Quaternion.Dot(lid.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MechanismAnimations.LidOpenDegrees * MathF.PI / 180f))) > 0.999f);
        var horns = OnScreen(world, chest.Find("Horns")!.Position);
        var c = frame.GetPixel((int)horns.X, (int)horns.Y);
        Assert.True(c.R > 0.6f && c.G > 0.45f && c.B < 0.35f, $"the horns are not gold on screen: {c}");
    }

    [WindowFact]
    public void An_arrow_stuck_in_the_board_on_the_moving_cart_rides_with_it()
    {
        using var window = Open();
        var world = window.World;
        window.Draw(frames: 2);
        var cart = world.Find("Cart on Rails")!.Transform.Find("Cart")!;
        var board = cart.Find("Target 1/Pivot/Board")!;
        // Keep the view: the shot camera would cut to the arrow (its routines wait while it is inactive).
        world.Find("ShotCamera")!.SetActive(false);
        DrawFor(window, 1.4f); // past the loading cover's fade
        // From the front left, so the shaft shows standing out of the board.
        Stand(world, new Vector3(board.Position.X - 3.6f, cart.Position.Y, cart.Position.Z - 4.2f), 40f, 12f);
        // Led by the 9 m flight and the frame it is loosed in, a little off the gold so the shaft shows.
        float lead = MovingPropTemplates.CartSpeed * cart.GetComponent<Fletch.Game.Props.MoveCart>()!.Direction * (9f / PlayerRig.ArrowSpeed + 1f / 30f);
        var aim = board.Position + new Vector3(lead - 0.12f, 0.12f, 0f);
        var arrow = Loose(world, aim - new Vector3(0f, 0f, 9f), aim);
        DrawFor(window, 0.5f, () => arrow.hasHit);
        Assert.True(arrow.hasHit);
        float x = arrow.Transform.Position.X;
        var frame = DrawFor(window, 0.1f); // before the board falls back
        Save(window, "sandbox-cart-arrow.png");
        Assert.NotEqual(x, arrow.Transform.Position.X, 3); // carried along the rails
        var shaft = OnScreen(world, arrow.Transform.Position - arrow.Transform.Forward * 0.2f);
        Assert.InRange(shaft.X, 0f, 1279f);
    }
}
