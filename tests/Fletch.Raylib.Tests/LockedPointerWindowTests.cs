using System.Numerics;
using Raylib_cs;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class LockedPointerWindowTests
{
    [WindowFact]
    public void A_locked_cursor_reads_the_centre_of_the_window_wherever_the_mouse_went()
    {
        using var window = new HiddenWindow(_ => { }, 640, 360);
        var input = window.World.Input;
        input.Source = new Input.RaylibInputSource(); // the window's own mouse, not the runner's script
        window.Draw(2);
        Raylib.SetMousePosition(20, 20); // near the top-left corner
        window.Draw();
        Assert.Equal(new Vector2(20, 340), input.PointerPosition);

        input.CursorLocked = true;
        window.Draw(2);
        Assert.True(input.PointerLocked);
        Assert.Equal(new Vector2(320, 180), input.PointerPosition);

        // The locked cursor's virtual position wanders off the window; the reading does not.
        Raylib.SetMousePosition(-3000, 5000);
        window.Draw(2);
        Assert.Equal(new Vector2(320, 180), input.PointerPosition);
        Assert.Equal(0, input.TouchCount);

        input.CursorLocked = false;
        window.Draw(2);
        Raylib.SetMousePosition(100, 60);
        window.Draw();
        Assert.False(input.PointerLocked);
        Assert.Equal(new Vector2(100, 300), input.PointerPosition);
    }
}
