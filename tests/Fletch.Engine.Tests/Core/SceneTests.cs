/*
 * Checks when scene loads take effect, what survives them and what a failed one leaves behind.
 * TwoScenes registers a menu and a level and loads the menu at once, so a test starts with the
 * menu active before any step. Keeper writes its creation and destruction to a journal the test
 * holds, and Asker makes a request from inside a frame.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Core;

public class SceneTests
{
    sealed class Keeper : Behaviour
    {
        public Journal journal = [];
        protected override void OnCreate() => journal.Add($"create {SceneObject.Scene?.Name}");
        protected override void OnDestroyed() => journal.Add("destroyed");
    }

    sealed class Asker : Behaviour
    {
        public Action? ask;
        protected override void OnFrame()
        {
            ask?.Invoke();
            // Cleared so the request is made once. A second frame would otherwise start another
            // load and replace the operation the test is watching.
            ask = null;
        }
    }

    static SceneRunner TwoScenes(Journal journal)
    {
        var runner = new SceneRunner();
        // The journal has to be set before OnCreate runs, or the "create menu" line would go to
        // the component's own list.
        runner.World.Scenes.Register(0, "menu", w => w.CreateObject("MenuThing").AddComponent<Keeper>(k => k.journal = journal));
        runner.World.Scenes.Register(1, "level", w => w.CreateObject("LevelThing"));
        runner.World.Scenes.LoadImmediately(0);
        return runner;
    }

    [Fact]
    public void Loads_happen_at_the_end_of_the_frame_and_async_loads_a_frame_later()
    {
        var journal = new Journal();
        using var runner = TwoScenes(journal);
        var world = runner.World;
        world.Scenes.Load("level");
        // The old scene is still whole after the call; the swap comes with the step below.
        Assert.NotNull(world.Find("MenuThing"));
        runner.Step();
        Assert.Equal(("level", 1), (world.Scenes.ActiveScene!.Name, world.Scenes.ActiveScene.BuildIndex));
        Assert.Null(world.Find("MenuThing"));
        Assert.Equal(["create menu", "destroyed"], journal);

        // asked for during a frame, an asynchronous load lands at the end of the next one
        SceneLoadOperation? load = null;
        world.CreateObject("asker").AddComponent<Asker>(a => a.ask = () => load = world.Scenes.LoadAsync(0));
        runner.Step();
        Assert.False(load!.IsDone);
        Assert.Equal("level", world.Scenes.ActiveScene.Name);
        runner.Step();
        Assert.True(load.IsDone);
        Assert.Equal("menu", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Kept_objects_and_the_time_scale_outlive_a_load()
    {
        var journal = new Journal();
        using var runner = TwoScenes(journal);
        var world = runner.World;
        var kept = world.Find("MenuThing")!;
        var child = world.CreateObject("child", kept.Transform);
        // Keeping a child keeps the tree it belongs to: MenuThing is its parent and must survive
        // as the same object.
        world.KeepAcrossLoads(child);
        world.Clock.TimeScale = 0f;
        world.Scenes.Load(1);
        // The load completes although the time scale is zero, so it does not depend on game time
        // passing.
        runner.Step();
        Assert.Same(kept, world.Find("MenuThing"));
        Assert.NotNull(world.Find("child"));
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.Equal(["create menu"], journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_changes_nothing()
    {
        using var runner = TwoScenes([]);
        runner.World.Scenes.Load(5);
        runner.World.Scenes.Load("attic");
        runner.Step();
        Assert.Equal("menu", runner.World.Scenes.ActiveScene!.Name);
        // One error for the unknown index and one for the unknown name.
        Assert.Equal(2, runner.World.Log.ErrorCount);
    }
}
