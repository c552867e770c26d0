/*
 * Each test opens the sandbox scene through Open, finds one exhibit with Part, and places the
 * player before it with StandBefore. Where a hit is needed, Loose sends an arrow straight at the
 * target. DrawFor then runs frames until the awaited event shows in the world's state, and a
 * little longer so that the picture catches it under way. The checks read that state and project
 * points with OnScreen to see that the event lies within the 1280 by 720 picture. The player must
 * stand in place before the arrow is loosed, because the event follows within a fraction of a
 * second.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Scenes;
using Fletch.Game.Targets;

namespace Fletch.RaylibBackend.Tests;

// The sandbox's breakable and lively targets drawn in a hidden window at their moment: a pot
// bursting, a board falling, a sack in the basket, the disc in the air, the figure burning and
// pigeons leaving. With FLETCH_SHOTS set to a folder, each is also written there as a PNG.
[Collection(WindowCollection.Name)]
public class BreakablesWindowTests
{
    /// <summary>
    /// Null when the variable is unset, and then Save writes nothing, so the tests check the same
    /// things with or without a folder.
    /// </summary>
    static readonly string? Shots = Environment.GetEnvironmentVariable("FLETCH_SHOTS");

    static HiddenWindow Open()
    {
        // The waits below are measured on the world's clock, so a fixed step makes them last the
        // same number of frames on a fast or slow machine.
        var window = new HiddenWindow(SandboxScene.Build) { FixedStep = 1f / 30f };
        window.Draw(frames: 2);
        // Keep the view where it is put: the shot camera would cut to the arrow.
        window.World.Find("ShotCamera")!.SetActive(false);
        DrawFor(window, 1.4f); // past the loading cover's fade
        return window;
    }

    static void Save(HiddenWindow window, string name)
    {
        if (Shots is not null) window.Host.SaveScreenshot(Path.Combine(Shots, name));
    }

    // Stands the player a little in front of and to the left of a point, looking at it.
    static void StandBefore(World world, Vector3 at, float back = 5f, float left = 1.5f, float above = 0f)
    {
        // The body takes the yaw and the head the pitch, each from the line between the eyes and
        // the point. That line is always (left, -above, back): for the pot, (0.8, -0.3, 3.2) gives
        // a yaw of about 14 degrees and a pitch of about 5. Pitch is negated because a positive
        // angle looks down, so a positive "above" tilts the view downwards. RotatePlayer is
        // disabled so that it has no say in the rotation set here.
        var body = world.Find("PlayerBody")!;
        body.GetComponent<RotatePlayer>()!.Enabled = false;
        var feet = new Vector3(at.X - left, at.Y - PlayerRig.EyeHeight + above, at.Z - back);
        body.Transform.Position = feet;
        var to = at - (feet + new Vector3(0f, PlayerRig.EyeHeight, 0f));
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        body.Transform.Rotation = MathX.Euler(new Vector3(0f, yaw, 0f));
        world.Find("FirstPersonCharacter")!.Transform.LocalRotation = MathX.Euler(new Vector3(pitch, 0f, 0f));
    }

    static ArrowScript3 Loose(World world, Vector3 at, float from = 8f)
    {
        // Spread and gravity are zeroed on the template before the spawn, so the arrow starts with
        // them and flies level to the exact point. It starts "from" metres back along Z and heads
        // towards +Z, so nothing else may stand on that line.
        var template = PlayerRig.BuildArrowTemplate();
        var arrow = template.GetComponent<ArrowScript3>()!;
        arrow.projectileSpread = 0f;
        arrow.arrowGravity = 0f;
        var start = at - new Vector3(0f, 0f, from);
        return world.Spawn(template, start, MathX.LookRotation(at - start)).GetComponent<ArrowScript3>()!;
    }

    static Texture2D DrawFor(HiddenWindow window, float seconds, Func<bool>? until = null)
    {
        // At least one frame is drawn, even when the condition already holds. After that the loop
        // ends at the condition, at the time limit or after 2000 further frames, whichever comes
        // first. Running out of time is not reported, so callers must assert what they waited for.
        // At 1/30 s a frame, 0.12 s takes four frames.
        double end = window.World.Clock.Time + seconds;
        var frame = window.Draw();
        for (int i = 0; i < 2000 && window.World.Clock.Time < end && !(until?.Invoke() ?? false); i++) frame = window.Draw();
        return frame;
    }

    static Vector2 OnScreen(World world, Vector3 point)
    {
        // The size must match the window's picture, as the result is also used as a pixel position
        // in the frame.
        var p = Camera.Main(world)!.WorldToScreenPoint(point, 1280, 720);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The upper bounds are exclusive, as for pixel indices: 1279.9 is inside, 1280 is not.
    /// </summary>
    static bool Inside(Vector2 p) => p.X is >= 0f and < 1280f && p.Y is >= 0f and < 720f;

    /// <summary>
    /// The path is looked up below the exhibit and may go down several levels, as in "Bell/Ring
    /// Trigger".
    /// </summary>
    static Transform Part(World world, string exhibit, string path) => world.Find(exhibit)!.Transform.Find(path)!;

    [WindowFact]
    public void A_pot_bursts_into_pieces_of_itself()
    {
        using var window = Open();
        var world = window.World;
        var pot = Part(world, "Clay Pot", "Pot");
        var middle = pot.Position + new Vector3(0f, 0.22f, 0f);
        StandBefore(world, middle, back: 3.2f, left: 0.8f, above: 0.3f);
        DrawFor(window, 0.3f);
        Loose(world, middle);
        // The wait ends on the first frame with pieces in the air, and the next 0.12 s let them
        // spread before the picture is taken.
        var fracturer = world.FindObjectOfType<MeshFracturer>()!;
        DrawFor(window, 0.5f, () => fracturer.FlyingPieceCount > 0);
        DrawFor(window, 0.12f);
        Save(window, "breakables-pot-explosion.png");
        var pieces = world.Objects.Where(o => o.Name == "Pot piece" && !o.IsDestroyed).ToList();
        Assert.InRange(pieces.Count, MeshFracturer.FewestPieces, MeshFracturer.MostPieces);
        // Half the pieces, rounded down, must be in view, as a few may leave it at the sides: of
        // 15 pieces, 7 are enough.
        Assert.True(pieces.Count(p => Inside(OnScreen(world, p.Transform.Position))) >= pieces.Count / 2, "the pieces fly out of view");
    }

    [WindowFact]
    public void A_board_struck_off_centre_falls_turning()
    {
        using var window = Open();
        var world = window.World;
        var board = Part(world, "Hanging Board", "Board");
        StandBefore(world, board.Position + new Vector3(0f, -0.6f, 1f), back: 6f, left: 2.5f, above: 0.5f);
        DrawFor(window, 0.3f);
        // The arrow strikes 0.35 m to the side of the board's origin, and that lever arm turns the
        // board about the vertical axis. A hit in the middle would give no such turn for the check
        // on AngularVelocity.Y.
        Loose(world, board.Position + new Vector3(0.35f, 0.1f, 0f));
        var body = board.GetComponent<RigidBody>()!;
        // The board hangs as a kinematic body, so the end of that state marks the moment it comes
        // loose.
        DrawFor(window, 0.5f, () => !body.IsKinematic);
        DrawFor(window, 0.12f); // a quarter turn in, well below its chains
        Save(window, "breakables-board-falling.png");
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 3f);
        Assert.True(Inside(OnScreen(world, board.Position)));
    }

    [WindowFact]
    public void A_struck_sack_lies_in_the_basket()
    {
        using var window = Open();
        var world = window.World;
        var sack = Part(world, "Sacks and Basket", "Sack 2");
        var basket = Part(world, "Sacks and Basket", "Basket");
        StandBefore(world, basket.Position + new Vector3(0f, 0.6f, 0f), back: 4f, left: 1.8f, above: 1.6f);
        DrawFor(window, 0.3f);
        var hub = world.Find(SceneNames.GameManager)!.GetComponent<GameManager>()!;
        Loose(world, sack.Position);
        // The sack's count in the hub is the signal that it has landed. Exactly one is expected,
        // so an arrow that also scored on another target would fail the test.
        DrawFor(window, 3f, () => hub.targetsTotalDestroyed > 0);
        Assert.Equal(1, hub.targetsTotalDestroyed);
        DrawFor(window, 0.1f);
        Save(window, "breakables-sack-in-basket.png");
        Assert.True(Inside(OnScreen(world, sack.Position)));
    }

    [WindowFact]
    public void The_clay_disc_flies_above_its_launcher()
    {
        using var window = Open();
        var world = window.World;
        var launcher = world.Find("Disc Launcher")!.Transform;
        // A negative "above" puts the eyes a metre below the point, so the view tilts up to where
        // the disc will pass. No arrow is needed here: the launcher is simply given up to six
        // seconds.
        StandBefore(world, launcher.Position + new Vector3(0f, 2.2f, 0f), back: 6f, left: 1.5f, above: -1f);
        var disc = Part(world, "Disc Launcher", "Clay Disc");
        DrawFor(window, 6f, () => disc.Position.Y > launcher.Position.Y + 3f);
        Save(window, "breakables-disc-in-the-air.png");
        // The same height is checked again because DrawFor also returns when its time runs out.
        Assert.True(disc.Position.Y > launcher.Position.Y + 3f);
        Assert.True(Inside(OnScreen(world, disc.Position)));
    }

    [WindowFact]
    public void The_straw_figure_burns()
    {
        using var window = Open();
        var world = window.World;
        var figure = Part(world, "Straw Figure", "Figure");
        var middle = figure.Position + new Vector3(0f, 0.8f, 0f);
        StandBefore(world, middle, back: 4.5f, left: 1.2f);
        DrawFor(window, 0.3f);
        Loose(world, middle);
        var flame = figure.Find("Flame")!.GetComponent<ParticleEffect>()!;
        DrawFor(window, 0.5f, () => flame.IsActiveAndEnabled);
        var frame = DrawFor(window, 0.7f);
        Save(window, "breakables-straw-burning.png");
        // Fire, bright and warm, where the figure stood.
        var p = OnScreen(world, figure.Position + new Vector3(0f, 0.5f, 0f));
        // The grid takes 11 by 16 samples, 176 in all, around the projected point, and at least
        // six must look like fire. Flames move and leave gaps, so no single pixel is relied on.
        // Clamping keeps samples near an edge within the frame.
        int warm = 0;
        for (int dx = -40; dx <= 40; dx += 8)
            for (int dy = -60; dy <= 60; dy += 8)
            {
                var c = frame.GetPixel(Math.Clamp((int)p.X + dx, 0, 1279), Math.Clamp((int)p.Y + dy, 0, 719));
                // High red, fair green and little blue admit orange to yellow, while white or pale
                // sky fails on its blue.
                if (c.R > 0.85f && c.G > 0.4f && c.B < 0.5f) warm++;
            }
        Assert.True(warm > 5, $"only {warm} flame-coloured samples");
    }

    [WindowFact]
    public void The_bell_flushes_pigeons_from_the_trap_house()
    {
        using var window = Open();
        var world = window.World;
        var house = world.Find("Trap House")!.Transform;
        StandBefore(world, house.Position + new Vector3(2.5f, 2.2f, 0f), back: 8f, left: 1.5f, above: -0.5f);
        DrawFor(window, 0.3f);
        Loose(world, Part(world, "Trap House", "Bell/Ring Trigger").Position);
        // The wait is for the full number from one ring, and the count is taken again 0.3 s later,
        // so a bird lost in between or a second ring would fail the test.
        DrawFor(window, 1f, () => world.FindObjectsOfType<PigeonFlight>().Length == LivelyTargetTemplates.PigeonsPerRing);
        DrawFor(window, 0.3f);
        Save(window, "breakables-pigeons-leaving.png");
        var birds = world.FindObjectsOfType<PigeonFlight>();
        Assert.Equal(LivelyTargetTemplates.PigeonsPerRing, birds.Length);
        Assert.All(birds, b => Assert.True(Inside(OnScreen(world, b.Transform.Position)), "a pigeon is out of view"));
    }
}
