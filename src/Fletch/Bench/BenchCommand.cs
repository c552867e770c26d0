using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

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
                if (RenderFrame(scene) is { } r)
                    Add($"render ms per frame, {scene}", $"{r.Game:F1} vs bare {r.Bare:F1} ({Ratio(r.Game, r.Bare)})", "ms");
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

    // A child draws the scene's frame through the game's renderer and its draw list through a bare
    // Raylib loop, interleaved, 300 unpaced frames each: medians.
    static (double Game, double Bare)? RenderFrame(string scene)
    {
        string? exe = Environment.ProcessPath;
        if (exe is null || Path.GetFileNameWithoutExtension(exe) == "dotnet") return null;
        string data = Directory.CreateTempSubdirectory("fletch-bench-").FullName;
        try
        {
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
