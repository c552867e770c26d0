using System.Diagnostics;
using System.Globalization;

namespace Fletch.Bench;

/// <summary>The bench's bare child: a process that only opens a window and draws a frame (or, headless, only starts).</summary>
public static class BareWindow
{
    public static int Run(bool headless, TextWriter output)
    {
        double seconds = headless
            ? (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds
            : RaylibBackend.BareWindow.FirstFrame();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame {seconds * 1000.0:F0} ms after start"));
        return 0;
    }
}
