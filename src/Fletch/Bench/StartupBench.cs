using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fletch.Bench;

/// <summary>
/// Start-up to the first frame: this executable started as a child, at the menu, against a bare
/// child that only opens a window (headless: only starts), interleaved, ten of each; each child
/// reports its own first frame against its process start time. The game's figure is a first
/// launch (a fresh data directory each run, so the progress and the services are created and
/// written) from process start to the first menu frame presented: the runtime's start, the
/// world, the window, the menu built alongside it, the first frame's starts, drawing and
/// swap. The bare child is this same executable, so both pay the same runtime start and the
/// same code compiled ahead of time (a Release build is ReadyToRun).
/// </summary>
public static partial class StartupBench
{
    public static (double Game, double Bare)? Measure(bool windowed, int runs = 10)
    {
        string? exe = Environment.ProcessPath;
        if (exe is null || Path.GetFileNameWithoutExtension(exe) == "dotnet") return null;
        var game = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string data = Directory.CreateTempSubdirectory("fletch-bench-").FullName;
            try
            {
                var mode = windowed ? "--frames 1" : "--headless";
                if (Child(exe, $"--bench-child game {mode} --data-dir \"{data}\"") is { } g) game.Add(g);
                if (Child(exe, $"--bench-child bare {(windowed ? "" : "--headless")}") is { } b) bare.Add(b);
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
        if (game.Count == 0 || bare.Count == 0) return null;
        return (Samples.Median(game), Samples.Median(bare));
    }

    static double? Child(string exe, string arguments)
    {
        var info = new ProcessStartInfo(exe, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(info);
        if (process is null) return null;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(true);
            return null;
        }
        var match = FirstFrame().Match(output);
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    [GeneratedRegex(@"first frame (\d+) ms after start")]
    private static partial Regex FirstFrame();
}
