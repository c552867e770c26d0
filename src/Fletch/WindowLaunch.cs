using Fletch.Engine.Core;
using Fletch.Engine.Storage;
using Fletch.Game.Content;
using Fletch.Game.Progress;
using Fletch.RaylibBackend;

namespace Fletch;

/// <summary>The window path of the launcher: open the window host, run, and save the last frame when asked.</summary>
public static class WindowLaunch
{
    public const string NoDisplayMessage = DisplayCheck.NoDisplayMessage;

    public static bool DisplayAvailable() => DisplayCheck.HasDisplay();

    /// <summary>
    /// Runs the world in a window; returns the process exit code. <paramref name="loadFirstScene"/>
    /// runs on a worker thread while the window opens (the world is left to it until then).
    /// </summary>
    public static int Run(World world, LaunchOptions options, TextWriter errors, Action? loadFirstScene = null)
    {
        WatchDisplay(world);
        var remembered = RememberedPlacement(world);
        using var host = new WindowHost(world, options: new WindowOptions
        {
            Width = remembered?.Width ?? 1280,
            Height = remembered?.Height ?? 720,
        });
        host.Open(loadFirstScene);
        if (remembered is { } placement) host.Place(placement);
        else world.Window.Fullscreen = PlayerOptions.Fullscreen(world.Settings, world.Log);
        world.Window.FullscreenChanged += on => PlayerOptions.SetFlag(world.Settings, SettingsKeys.Fullscreen, on);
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
            Remember(world.Settings, host.Placement);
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

    /// <summary>
    /// The window's place and size from the last launch, or null when none was stored (first
    /// launch: the default size, centred by the desktop). Values are only read here; the host
    /// moves them onto a display that is there.
    /// </summary>
    public static WindowPlacement? RememberedPlacement(World world)
    {
        var settings = world.Settings;
        string[] keys = [SettingsKeys.WindowX, SettingsKeys.WindowY, SettingsKeys.WindowWidth, SettingsKeys.WindowHeight];
        foreach (var key in keys)
            if (!settings.HasKey(key)) return null;
        // A size beyond any display is cut down by the host; this bound only keeps the window opening at all.
        int width = Math.Clamp(settings.GetInt(SettingsKeys.WindowWidth), WindowPlacement.MinWidth, 16384);
        int height = Math.Clamp(settings.GetInt(SettingsKeys.WindowHeight), WindowPlacement.MinHeight, 16384);
        return new WindowPlacement(settings.GetInt(SettingsKeys.WindowX), settings.GetInt(SettingsKeys.WindowY), width, height,
            PlayerOptions.Fullscreen(settings, world.Log));
    }

    /// <summary>Stores where the window stood as it closed (its windowed place while fullscreen).</summary>
    public static void Remember(SettingsStore settings, WindowPlacement placement)
    {
        settings.SetInt(SettingsKeys.WindowX, placement.X);
        settings.SetInt(SettingsKeys.WindowY, placement.Y);
        settings.SetInt(SettingsKeys.WindowWidth, placement.Width);
        settings.SetInt(SettingsKeys.WindowHeight, placement.Height);
        PlayerOptions.SetFlag(settings, SettingsKeys.Fullscreen, placement.Fullscreen);
    }

    /// <summary>A display lost under the window ends the game with one line and its own exit code; the settings are saved first.</summary>
    public static void WatchDisplay(World world) => DisplayLoss.Watch(ExitCodes.DisplayLost, () =>
    {
        world.Log.Error($"the display went away; the game stops (exit code {ExitCodes.DisplayLost})");
        world.Settings.Flush();
    });
}
