/*
 * Drives the scenery scene with simulated key presses and a drag to check the swap between the
 * viewer camera and the map camera. What each queue call returns is passed to Step, and one more
 * Step follows a key before the cameras are looked up by name.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Game.Bow;
using Fletch.Game.Scenes;

namespace Fletch.Game.Tests.Presentation;

public class SceneryMapTests
{
    [Fact]
    public void M_opens_the_map_over_the_scenery_putting_the_viewer_away_and_gives_it_back()
    {
        using var run = new GameRun(scene: GameScenes.Scenery);
        var input = run.Runner.Input;
        input.SetScreen(1280, 720);
        run.Runner.Step(2);
        Assert.Equal("Viewer Camera", Camera.Main(run.World)!.Name);
        Assert.Null(run.World.Find("MapCamera"));

        run.Runner.Step(input.QueueKey(Key.M));
        run.Runner.Step();
        var map = run.World.Find("MapCamera")!;
        Assert.Null(run.World.Find("Viewer Camera"));
        Assert.True(map.GetComponent<TouchCamera>()!.Enabled);
        // A drag pans the map; B has no other spot to go to.
        var start = map.Transform.Position;
        run.Runner.Step(input.QueueDrag(new Vector2(600f, 300f), new Vector2(700f, 300f), 5));
        // Dragging 100 px to the right takes the map camera left, towards smaller x, so the ground
        // follows the pointer.
        Assert.True(map.Transform.Position.X < start.X - 1f);
        run.Runner.Step(input.QueueKey(Key.B));
        run.Runner.Step();
        Assert.Null(run.World.Find("Viewer Camera"));

        run.Runner.Step(input.QueueKey(Key.M));
        run.Runner.Step();
        Assert.Null(run.World.Find("MapCamera"));
        Assert.Equal("Viewer Camera", Camera.Main(run.World)!.Name);
    }
}
