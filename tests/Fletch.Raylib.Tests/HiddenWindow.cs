using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Testing;
using Color = Fletch.Engine.Rendering.Color;
using Texture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Tests;

/// <summary>A scene in a hidden 1280×720 window whose frames are drawn off-screen and read back.</summary>
public sealed class HiddenWindow : IDisposable
{
    public HiddenWindow(Action<World> build, int width = 1280, int height = 720)
    {
        Runner = new SceneRunner(build);
        Runner.World.Clock.VSyncCount = 0;
        Host = new WindowHost(Runner.World, options: new WindowOptions { Width = width, Height = height, Hidden = true, RenderToTexture = true, Audio = false });
        Host.Open();
    }

    public SceneRunner Runner { get; }

    public World World => Runner.World;

    public WindowHost Host { get; }

    /// <summary>
    /// When set, every frame runs the world for exactly this many seconds instead of the real time
    /// since the last one, so a test that follows a flight over frames plays the same however busy
    /// the machine is.
    /// </summary>
    public float? FixedStep { get; set; }

    /// <summary>Runs and draws frames, then reads the last one back (row 0 at the bottom).</summary>
    public Texture2D Draw(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (FixedStep is { } step) Host.Frame(_ => World.RunFrame(step));
            else Host.Frame();
        }
        return Host.ReadFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        Runner.Dispose();
    }

    /// <summary>Presses <paramref name="key"/> for one drawn frame and lets it go for the next.</summary>
    public void Tap(Key key)
    {
        Runner.Input.Hold(key);
        Draw();
        Runner.Input.Release(key);
        Draw();
    }

    /// <summary>How many pixels of <paramref name="frame"/> in [x0, x1) × [y0, y1) match.</summary>
    public static int CountPixels(Texture2D frame, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(frame.GetPixel(x, y))) n++;
        return n;
    }

    public static bool Near(Color expected, Color actual, float tolerance = 0.03f) =>
        MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;

    public static void AssertNear(Color expected, Color actual, float tolerance = 0.03f, string? where = null) =>
        Assert.True(Near(expected, actual, tolerance), $"{where}: expected about {expected}, got {actual}");
}
