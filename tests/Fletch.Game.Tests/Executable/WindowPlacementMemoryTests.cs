/*
 * Checks that a window placement survives being written to and read from the world's settings, and
 * what is read when the stored values are out of range or incomplete.
 */
using Fletch.Engine.Testing;
using Fletch.Game.Content;
using Fletch.RaylibBackend;
using Xunit;

namespace Fletch.Game.Tests.Executable;

public class WindowPlacementMemoryTests
{
    [Fact]
    public void The_window_is_remembered_as_it_closed_and_nothing_is_remembered_before_the_first_close()
    {
        using var runner = new SceneRunner();
        var world = runner.World;
        Assert.Null(WindowLaunch.RememberedPlacement(world));
        // A negative X is a valid place, as on a screen left of the main one, and must come back
        // unchanged.
        WindowLaunch.Remember(world.Settings, new WindowPlacement(-1200, 40, 1600, 900, true));
        Assert.Equal(new WindowPlacement(-1200, 40, 1600, 900, true), WindowLaunch.RememberedPlacement(world));

        world.Settings.SetInt(SettingsKeys.WindowWidth, 90000);   // a damaged size still opens a window
        world.Settings.SetInt(SettingsKeys.WindowHeight, -5);
        // The sizes were written past Remember, so it is the reading that limits them: 90000 comes
        // down to 16384 and -5 goes up to MinHeight.
        Assert.Equal((16384, WindowPlacement.MinHeight), (WindowLaunch.RememberedPlacement(world)!.Value.Width, WindowLaunch.RememberedPlacement(world)!.Value.Height));

        world.Settings.DeleteKey(SettingsKeys.WindowY);
        // One missing key is enough to read as nothing remembered; no default is filled in for it.
        Assert.Null(WindowLaunch.RememberedPlacement(world));
    }
}
