using System.Diagnostics;
using Raylib_cs;

namespace Fletch.RaylibBackend;

/// <summary>
/// The bench's yardstick: a bare Raylib window of the game's size that draws one cleared frame
/// and says how long after the process started that frame was presented.
/// </summary>
public static class BareWindow
{
    /// <summary>Seconds from process start to the first presented frame.</summary>
    public static double FirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Raylib.CloseWindow();
        return seconds;
    }
}
