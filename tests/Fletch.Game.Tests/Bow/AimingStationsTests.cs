/*
 * Plays the sandbox scene through key taps and pointer input and checks what a player would find
 * there. One tap of B puts the current spot away and brings in the next, and M swaps the spot for
 * a map camera and later restores it. The tests read the outcome from the world by object name, so
 * a spot that is put away is one that Find does not return. The last test shoots the physics bow
 * and follows its quiver down to empty.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Scenes;

namespace Fletch.Game.Tests.Bow;

// The sandbox's spots and map, headless, through the keys a player presses.
public class AimingStationsTests
{
    static GameRun Sandbox()
    {
        var run = new GameRun(scene: GameScenes.Sandbox);
        run.Runner.Input.SetScreen(1280, 720);
        // Height 200 keeps the pointer below the top third of the 720 px screen (480 and up),
        // where the physics bow ignores presses.
        run.Runner.Input.MoveTo(new Vector2(640f, 200f));
        run.Runner.Step(2);
        return run;
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up, so a second tap of the same key counts
    /// as a new press.
    /// </summary>
    static void Tap(GameRun run, Key key)
    {
        run.Runner.Input.Hold(key);
        run.Runner.Step();
        run.Runner.Input.Release(key);
        run.Runner.Step();
    }

    /// <summary>
    /// Joins the names of all the spots found, so an expected single name also proves that the
    /// other three are away, and "" means none is there.
    /// </summary>
    static string ActiveSpot(GameRun run) =>
        string.Join(",", new[] { "PlayerBody", "PhysicsBowRig", "LookoutBody", "ScopedBowBody" }.Where(n => run.World.Find(n) is not null));

    [Fact]
    public void B_moves_between_the_spots_in_turn_and_each_has_one_main_camera()
    {
        using var run = Sandbox();
        Assert.Equal("PlayerBody", ActiveSpot(run));
        string[] expected = ["PhysicsBowRig", "LookoutBody", "ScopedBowBody", "PlayerBody"];
        string[] views = ["PhysicsBowView", "LookoutView", "ScopedBowSight", SceneNames.FirstPersonCharacter];
        // The fourth tap wraps round to the spot the scene began with.
        for (int i = 0; i < 4; i++)
        {
            Tap(run, Key.B);
            Assert.Equal(expected[i], ActiveSpot(run));
            Assert.Equal(views[i], Camera.Main(run.World)!.Name);
        }
    }

    [Fact]
    public void The_map_puts_the_spots_away_hands_the_fingers_with_tab_and_gives_them_back()
    {
        using var run = Sandbox();
        Tap(run, Key.B);
        Tap(run, Key.M);
        Assert.Equal("", ActiveSpot(run));
        var map = run.World.Find("MapCamera")!;
        var touch = map.GetComponent<TouchCamera>()!;
        var look = run.World.Find("ViewerCamera")!.GetComponent<TouchLook>()!;
        Assert.True(touch.Enabled);
        Assert.False(look.Enabled);
        Tap(run, Key.B); // no spot changes while the map is open
        Assert.Equal("", ActiveSpot(run));

        // A drag pans the map; after Tab the same drag turns the viewer instead.
        var start = map.Transform.Position;
        // QueueDrag's result is the number of frames to step. The drag goes right while the camera
        // moves left, so the ground follows the finger.
        run.Runner.Step(run.Runner.Input.QueueDrag(new Vector2(600f, 300f), new Vector2(700f, 300f), 5));
        Assert.True(map.Transform.Position.X < start.X - 1f);
        Tap(run, Key.Tab);
        Assert.False(touch.Enabled);
        Assert.True(look.Enabled);
        var panned = map.Transform.Position;
        var viewer = look.Transform.LocalRotation;
        run.Runner.Step(run.Runner.Input.QueueDrag(new Vector2(600f, 300f), new Vector2(700f, 300f), 5));
        Assert.Equal(panned, map.Transform.Position);
        Assert.NotEqual(viewer, look.Transform.LocalRotation);

        Tap(run, Key.M);
        Assert.Null(run.World.Find("MapCamera"));
        Assert.Equal("PhysicsBowRig", ActiveSpot(run));
    }

    [Fact]
    public void The_quiver_label_counts_down_and_reads_empty_once_the_bow_has_gone_dry()
    {
        using var run = Sandbox();
        Tap(run, Key.B);
        var quiver = run.World.Find("PhysicsBowRig")!.GetComponent<AmmoCnt>()!;
        Assert.Equal($"Quiver {PhysicsBowRig.QuiverArrows}", run.Label("QuiverCount"));
        run.Runner.Input.Press(new Vector2(640f, 200f));
        run.Runner.Step(10);
        run.Runner.Input.Lift();
        run.Runner.Step(2);
        Assert.Equal($"Quiver {PhysicsBowRig.QuiverArrows - 1}", run.Label("QuiverCount"));
        Assert.Equal(1, run.Hub.shotsFired);
        Assert.Single(run.World.FindAllWithTag(Tags.SpentArrow));

        // Cutting the quiver to one arrow makes the next shot the last without shooting the rest.
        quiver.arrowQuiver = 1;
        run.Runner.Input.Press(new Vector2(640f, 200f));
        run.Runner.Step(3);
        run.Runner.Input.Lift();
        run.Runner.Step(2);
        Assert.Equal("Quiver empty", run.Label("QuiverCount"));
        Assert.False(AmmoCnt.canFire);
        Assert.Equal(2, run.Hub.shotsFired);
    }
}
