/*
 * Carries one process run from its arguments to an exit code. Run parses the options, then tries
 * the modes that return early in a fixed order: help, version, bench, verification, replay
 * playback. What remains is play: the data directory is resolved, a world is made on it, a
 * recording is attached, and the bot, the headless host or the window runs the frames. Loading the
 * first scene is a local function, called here or handed to the window launch.
 */
using System.Globalization;
using System.Reflection;
using Fletch.Autoplay;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Storage;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Fletch.Replay;

namespace Fletch;

/// <summary>Turns a command line into a running game and an exit code (see <see cref="ExitCodes"/>).</summary>
public static class Launcher
{
    /// <summary>
    /// Keeps what stands before the first '+', so "1.4.0+abc" gives "1.4.0"; replays are read
    /// against this string.
    /// </summary>
    public static string Version =>
        typeof(Launcher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        StartupTrace.Mark("main");
        // The scene list alone resolves --scene; the world is made once the command line holds.
        var sceneList = new SceneList();
        GameScenes.Register(sceneList);
        int? ResolveScene(string value)
        {
            // NumberStyles.None takes bare digits, so "-1" is looked up as a name, while a number
            // outside the list gives null without trying names.
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                return sceneList.Exists(index) ? index : null;
            int named = sceneList.IndexOf(value);
            return named >= 0 ? named : null;
        }

        var options = CommandLine.Parse(args, ResolveScene, out var error);
        if (options is null)
        {
            errors.WriteLine($"fletch: {error}");
            return ExitCodes.CommandLine;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            output.WriteLine($"fletch {Version}");
            return 0;
        }
        if (options.Bench) return Bench.BenchCommand.Run(options.Json, options.Headless, output, errors);
        if (options.BenchChild == "bare") return Bench.BareWindow.Run(options.Headless, output);
        if (options.Verify.Count > 0) return ReplayCommands.Verify(options.Verify, Version, output, errors);
        // A headless replay returns before the display check; one to be watched passes on until a
        // display is known to exist.
        if (options.Replay is { } replay && options.Headless) return ReplayCommands.PlayHeadless(replay, Version, options.Verbose, output, errors);
        // A null level does not match the pattern, so leaving the option out passes.
        if (options.Level is >= LevelTemplates.Count)
        {
            errors.WriteLine($"fletch: --level: levels are 0 to {LevelTemplates.Count - 1}");
            return ExitCodes.CommandLine;
        }
        if (!options.Headless && !WindowLaunch.DisplayAvailable())
        {
            errors.WriteLine($"fletch: {WindowLaunch.NoDisplayMessage}");
            return ExitCodes.CommandLine;
        }
        if (options.Replay is { } watched) return ReplayWindow.Run(watched, Version, options, errors);

        string dataDirectory;
        try
        {
            dataDirectory = DataDirectory.Resolve(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"fletch: cannot use the data directory: {e.Message}");
            return ExitCodes.CommandLine;
        }

        using var world = new World(new WorldOptions
        {
            DataDirectory = dataDirectory,
            Seed = options.Seed,
            Verbose = options.Verbose,
            Console = errors,
        });
        StartupTrace.Mark("world made");
        GameScenes.Register(world.Scenes);
        // Stored before any scene loads, so the first scene already finds this level in the save
        // file.
        if (options.Level is { } level) world.SaveFile.Save(SaveKeys.CurrentLevel, level);
        using var recording = new ReplaySession(world, dataDirectory, Version, options.Headless ? "headless" : "window");
        // The bot starts at the menu like a player, unless a scene is asked for.
        int scene = options.Scene >= 0 ? options.Scene : GameScenes.Menu;
        StartupTrace.Mark("recording ready");
        void LoadFirstScene()
        {
            world.Scenes.LoadImmediately(scene);
            StartupTrace.Mark("first scene built");
        }
        // The window builds the first scene while it opens; every other path builds it first.
        bool windowed = !options.Autoplay && !options.Headless;
        if (!windowed) LoadFirstScene();
        int exitCode = 0;
        // Autoplay is tested first, so with headless also set the bot still plays and is told to
        // go without a window.
        if (options.Autoplay) exitCode = AutoplaySession.Run(world, options.Headless, options.AutoplayLevels, options.Frames, output, errors, options.Screenshot);
        else if (options.Headless && options.BenchChild == "game")
        {
            world.RunFrame(HeadlessHost.FrameSeconds);
            world.RunImmediateGui();
            // Counts from the start of the process, not of Run, so runtime startup is part of the
            // figure.
            double seconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame {seconds * 1000.0:F0} ms after start"));
        }
        else if (options.Headless) new HeadlessHost(world).Run(options.Frames);
        else exitCode = WindowLaunch.Run(world, options, errors, LoadFirstScene);
        // The recording is finished while the world is still up; the using declarations then
        // dispose the recording before the world.
        recording.Finish();
        world.Shutdown();
        return exitCode;
    }
}
