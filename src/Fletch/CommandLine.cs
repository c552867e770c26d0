/*
 * Turns the argument list into a LaunchOptions in two stages: a left-to-right pass that reads
 * flags and their values, then checks on combinations of flags. The pass shares one index between
 * the loop and a local function that consumes values, so a flag's value is never read again as a
 * flag. The first mistake ends the parse through Fail, which hands back null and a message, and
 * the options filled so far are dropped. Values are checked for form here, but nothing is opened
 * or started. Numbers are read with the invariant culture, so the machine's locale doesn't change
 * what is accepted.
 */
using System.Globalization;

namespace Fletch;

/// <summary>Reads the command line. A mistake yields one line naming the flag or value at fault.</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept by hand: Parse doesn't read this text, so a new flag has to be added in both places.
    /// The indentation of the closing quotes is stripped from every line, so the printed text
    /// starts at the left margin.
    /// </summary>
    public const string Usage = """
        usage: fletch [options]
          --scene NAME|N           start in another scene: menu, level, demo, sandbox, range, scenery (default: the menu)
          --level N                set the saved level first
          --data-dir DIR           where settings, save, leaderboard and log live
          --seed S                 seed every random draw (default 1)
          --headless               no window, no audio, fixed 1/30 s frames as fast as possible
          --frames N               stop after N frames
          --screenshot FILE        window mode: save the last frame as PNG
          --autoplay [--levels N]  a bot plays the level scene through synthetic input
          --replay FILE            play a replay back (window; with --headless as fast as possible)
          --speed 0.5|1|2|4        replay speed at the start (window)
          --verify FILE...         re-simulate replays and say whether each outcome is what its input gives
          --bench [--json]         measure the game's frame, allocation, load and start-up figures (Release)
          --verbose                debug lines to the console and the log
          --version                print the version
          --help                   print this help
        """;

    /// <summary>
    /// Parses <paramref name="args"/>; on a mistake returns null and the reason.
    /// <paramref name="resolveScene"/> turns a scene name or build index into a build index, or null.
    /// </summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, Func<string, int?> resolveScene, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Takes the next argument and moves the shared index onto it, so the loop's own
            // increment then lands on the following flag. With "--seed 7 --headless", i goes from
            // 0 to 1 here and the loop resumes at 2. At the end of the list, or before an argument
            // starting with "--", it returns null and leaves i alone. A single dash doesn't stop
            // it, which is what lets "--seed -5" through.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (flag)
            {
                case "--scene":
                {
                    var v = Value();
                    if (v is null) return Fail($"--scene needs a value: menu, level or a build index", out error);
                    if (resolveScene(v) is not { } index) return Fail($"--scene: no scene '{v}'", out error);
                    options.Scene = index;
                    break;
                }
                case "--level":
                    if (!TryCount(Value(), out var level, allowZero: true)) return Fail("--level needs a whole number 0 or more", out error);
                    options.Level = level;
                    break;
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a directory", out error);
                    options.DataDirectory = v;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Accepts a sign, unlike the counts read by TryCount. A missing value arrives
                    // as null, which TryParse refuses, so it gets the same message.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail("--seed needs a whole number", out error);
                    options.Seed = seed;
                    break;
                }
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (!TryCount(Value(), out var frames, allowZero: false)) return Fail("--frames needs a whole number 1 or more", out error);
                    options.Frames = frames;
                    break;
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name", out error);
                    options.Screenshot = v;
                    break;
                }
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--levels":
                    if (!TryCount(Value(), out var levels, allowZero: false)) return Fail("--levels needs a whole number 1 or more", out error);
                    options.AutoplayLevels = levels;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--bench":
                    options.Bench = true;
                    break;
                case "--json":
                    options.Json = true;
                    break;
                // Passed by the bench when it starts this executable again: StartupBench sends
                // game or bare, BenchCommand sends render. These words and the flags sent with
                // them must stay in step with the argument strings built there.
                case "--bench-child":
                {
                    var v = Value();
                    if (v is not ("game" or "bare" or "render")) return Fail("--bench-child needs game, bare or render", out error);
                    options.BenchChild = v;
                    break;
                }
                case "--replay":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--replay needs a replay file", out error);
                    options.Replay = v;
                    break;
                }
                case "--verify":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--verify needs one or more replay files", out error);
                    // The first file is required; the loop then takes further values up to the
                    // next "--" flag. "--verify a b --verbose" adds a and b, and --verbose is
                    // parsed as usual.
                    options.Verify.Add(v);
                    while (Value() is { } more) options.Verify.Add(more);
                    break;
                }
                case "--speed":
                {
                    var v = Value();
                    // The four speeds are exact in binary, so comparing floats for equality works:
                    // "2" and "2.0" both pass, while "3", "+2" and "1e0" are refused.
                    if (!float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var speed) || speed is not (0.5f or 1f or 2f or 4f))
                        return Fail("--speed needs 0.5, 1, 2 or 4", out error);
                    options.ReplaySpeed = speed;
                    break;
                }
                case "--version":
                    options.ShowVersion = true;
                    break;
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    // A stray word lands here too: in "--headless foo" nothing consumes foo, so it
                    // is reported as an unknown option.
                    return Fail($"unknown option '{flag}' (try --help)", out error);
            }
        }
        // The combination checks wait until all arguments are read, so the order of flags doesn't
        // matter: "--levels 3 --autoplay" is as good as the reverse.
        if (options.AutoplayLevels is not null && !options.Autoplay) return Fail("--levels goes with --autoplay", out error);
        if (options.Replay is not null && options.Verify.Count > 0) return Fail("--replay and --verify go separately", out error);
        // Scene counts as chosen from 0 up, since 0 is a usable build index; Level is tested for
        // null because level 0 can be asked for.
        if ((options.Replay is not null || options.Verify.Count > 0) && (options.Autoplay || options.Scene >= 0 || options.Level is not null))
            return Fail("--replay and --verify take no --autoplay, --scene or --level: the file says what is played", out error);
        if (options.ReplaySpeed != 1f && options.Replay is null) return Fail("--speed goes with --replay", out error);
        if (options.Json && !options.Bench) return Fail("--json goes with --bench", out error);
        if (options.Screenshot is not null && options.Headless) return Fail("--screenshot needs the window; drop --headless", out error);
        return options;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5" and " 5" fail, as do null and a number
    /// too large for an int. With allowZero false, "0" parses but is still refused.
    /// </summary>
    static bool TryCount(string? value, out int count, bool allowZero) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count) && (allowZero ? count >= 0 : count > 0);

    /// <summary>
    /// Sets the message and returns null in one expression, so a caller can write "return
    /// Fail(...)" and satisfy its own out parameter.
    /// </summary>
    static LaunchOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
