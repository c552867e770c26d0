using Fletch.Engine.Core;
using Fletch.RaylibBackend;

namespace Fletch;

/// <summary>The window path of the launcher: open the window host, run, and save the last frame when asked.</summary>
public static class WindowLaunch
{
    public const string NoDisplayMessage = DisplayCheck.NoDisplayMessage;

    public static bool DisplayAvailable() => DisplayCheck.HasDisplay();

    /// <summary>Runs the world in a window; returns the process exit code.</summary>
    public static int Run(World world, LaunchOptions options, TextWriter errors)
    {
        WatchDisplay(world);
        using var host = new WindowHost(world);
        if (options.BenchChild == "render")
        {
            for (int i = 0; i < 60; i++) host.Frame();
            var (game, bare) = host.CompareWithBare();
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"render game {game:F2} ms bare {bare:F2} ms"));
            return ExitCodes.Done;
        }
        try
        {
            host.Run(options.Frames, options.Screenshot);
        }
        catch (IOException e)
        {
            errors.WriteLine($"fletch: cannot save the screenshot: {e.Message}");
            return ExitCodes.Failed;
        }
        if (options.BenchChild == "game" && host.FirstFrameAfterStart is { } first)
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame {first * 1000.0:F0} ms after start"));
        var times = host.FrameWorkSeconds;
        if (times.Length > 0)
        {
            var sorted = times.Order().ToArray();
            double median = sorted[sorted.Length / 2] * 1000.0;
            world.Log.Debug($"{times.Length} frames, median frame work {median:F1} ms; first frame {host.FirstFrameAfterStart * 1000.0:F0} ms after start");
        }
        return ExitCodes.Done;
    }

    /// <summary>A display lost under the window ends the game with one line and its own exit code; the settings are saved first.</summary>
    public static void WatchDisplay(World world) => DisplayLoss.Watch(ExitCodes.DisplayLost, () =>
    {
        world.Log.Error($"the display went away; the game stops (exit code {ExitCodes.DisplayLost})");
        world.Settings.Flush();
    });
}
