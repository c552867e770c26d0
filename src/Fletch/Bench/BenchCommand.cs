using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Storage;
using Fletch.Game.Content;

namespace Fletch.Bench;

/// <summary>
/// `fletch --bench [--json]`: measures the game's figures in this process (and in child
/// processes for start-up and the window) and prints one "figure: value unit" line each, or one
/// JSON object. Meant for Release builds; a debug build says so on the first line.
/// </summary>
public static partial class BenchCommand
{
    public static int Run(bool json, bool headlessOnly, TextWriter output, TextWriter errors)
    {
        var figures = new List<BenchFigure>();
        void Add(string name, string value, string unit)
        {
            var figure = new BenchFigure(name, value, unit);
            figures.Add(figure);
            if (!json) output.WriteLine(figure);
        }
        bool optimized = typeof(BenchCommand).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;
        if (!optimized) errors.WriteLine("fletch: --bench: this is a debug build; run it with -c Release for figures that mean something");

        // First, while nothing of the level scene has run in this process.
        var (cold, warm) = SimBench.LevelLoad();
        Add("level load cold", BenchFigure.Number(cold, 1), "ms");
        Add("level load warm", BenchFigure.Number(warm, 1), "ms");

        var botOnly = SimBench.Stress(extra: false);
        Add("sim ms per frame, bot only", $"{BenchFigure.Number(botOnly.Median, 3)} median, {BenchFigure.Number(botOnly.P99, 3)} p99", "ms");
        Add("bytes per frame, bot only", $"{BenchFigure.Number(botOnly.MedianBytes, 0)} median, {botOnly.MaxBytes} max", "B");
        var stress = SimBench.Stress();
        Add("sim ms per frame", $"{BenchFigure.Number(stress.Median, 3)} median, {BenchFigure.Number(stress.P99, 3)} p99", "ms");
        Add("steady bytes per frame", $"{BenchFigure.Number(stress.MedianBytes, 0)} median, {stress.MaxBytes} max", "B");
        Add("bytes per shot", SimBench.BytesPerShot().ToString(CultureInfo.InvariantCulture), "B");
        Add("one arrow in flight", BenchFigure.Number(SimBench.PerArrow(), 2), "µs");
        Add("one idle board", BenchFigure.Number(SimBench.PerBoard(), 2), "µs");

        if (StartupBench.Measure(windowed: false) is { } headless)
            Add("start-up to first frame, headless", $"{headless.Game:F0} vs bare {headless.Bare:F0} ({Ratio(headless.Game, headless.Bare)})", "ms");
        else Add("start-up to first frame, headless", "not measured (run the built executable, not through dotnet)", "");
        bool display = !headlessOnly && WindowLaunch.DisplayAvailable();
        if (display)
        {
            if (StartupBench.Measure(windowed: true) is { } window)
                Add("start-up to first frame, windowed", $"{window.Game:F0} vs bare {window.Bare:F0} ({Ratio(window.Game, window.Bare)})", "ms");
            foreach (var scene in new[] { "menu", "level", "demo" })
                if (RenderFrame(scene, effects: false) is { } r)
                    Add($"render ms per frame, {scene}", $"{r.Game:F1} vs bare {r.Bare:F1} ({Ratio(r.Game, r.Bare)})", "ms");
            if (RenderFrame("level", effects: true) is { } graded)
                Add("render ms per frame, level with camera effects", $"{graded.Game:F1} vs bare {graded.Bare:F1} ({Ratio(graded.Game, graded.Bare)})", "ms");
        }
        else Add("render ms per frame", "not measured (no display)", "");

        if (json)
        {
            var text = new StringBuilder("{");
            for (int i = 0; i < figures.Count; i++)
            {
                if (i > 0) text.Append(',');
                text.Append('"').Append(Escape(figures[i].Name)).Append("\":{\"value\":\"").Append(Escape(figures[i].Value))
                    .Append("\",\"unit\":\"").Append(Escape(figures[i].Unit)).Append("\"}");
            }
            output.WriteLine(text.Append('}').ToString());
        }
        return 0;
    }

    static string Ratio(double a, double b) => (a / b).ToString("0.00", CultureInfo.InvariantCulture) + "×";

    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");

    // A child opens the scene in a window, lets it run 60 frames, then holds the world still and
    // times, interleaved, 300 unpaced frames each (30 more dropped first), from the start of drawing
    // to the end of the swap: the game's frame (renderer with culling, sorting, uniforms and
    // conversions, the post passes the settings ask for, the UI overlays with their layout and text,
    // the immediate GUI, the sweep of freed GPU copies) against the same frame's recorded draw list
    // issued by a bare Raylib loop (the same sky, lit shader and uniforms, meshes, particles, passes
    // and 2D; see BareReplay). Medians. The world's own frame is not in either: the sim figures time
    // it. The tutorial counts as seen, so the level shows play rather than its first-launch cover;
    // the camera effects are as a first launch has them (off) unless asked for.
    static (double Game, double Bare)? RenderFrame(string scene, bool effects)
    {
        string? exe = Environment.ProcessPath;
        if (exe is null || Path.GetFileNameWithoutExtension(exe) == "dotnet") return null;
        string data = Directory.CreateTempSubdirectory("fletch-bench-").FullName;
        try
        {
            var settings = new SettingsStore(data, new Log());
            settings.SetInt(SettingsKeys.ShowTut, 1);
            settings.SetInt(SettingsKeys.Effects, effects ? 1 : 0);
            settings.Flush();
            var info = new ProcessStartInfo(exe, $"--bench-child render --scene {scene} --data-dir \"{data}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            string printed = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var match = RenderTimes().Match(printed);
            if (!match.Success) return null;
            return (double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [GeneratedRegex(@"render game ([\d.]+) ms bare ([\d.]+) ms")]
    private static partial Regex RenderTimes();
}
