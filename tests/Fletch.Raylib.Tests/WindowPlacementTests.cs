namespace Fletch.RaylibBackend.Tests;

public class WindowPlacementTests
{
    static readonly (int X, int Y, int Width, int Height)[] TwoDisplays = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, 1280, 720, 100, 100, 1280, 720)]       // on the first display: kept
    [InlineData(2000, 50, 1000, 700, 2000, 50, 1000, 700)]       // on the second: kept
    [InlineData(1800, 100, 800, 600, 1920, 100, 800, 600)]       // mostly on the second: pulled wholly onto it
    [InlineData(5000, 3000, 1280, 720, 640, 360, 1280, 720)]     // on a display unplugged since: onto the first
    [InlineData(-400, -50, 1280, 720, 0, 0, 1280, 720)]          // off the top-left edge
    [InlineData(2100, 10, 4000, 2000, 1920, 0, 1280, 1024)]      // larger than its display: cut to it
    [InlineData(10, 10, 100, 50, 10, 10, 640, 480)]              // below the smallest window
    public void A_remembered_placement_is_moved_onto_a_display_that_is_there(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var placed = new WindowPlacement(x, y, w, h, false).OntoDisplays(TwoDisplays);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), placed);
    }

    [Fact]
    public void Without_displays_only_the_size_is_kept_above_the_minimum_and_fullscreen_is_kept()
    {
        Assert.Equal(new WindowPlacement(-9, 9, 640, 480, true), new WindowPlacement(-9, 9, 10, 10, true).OntoDisplays([]));
    }
}
