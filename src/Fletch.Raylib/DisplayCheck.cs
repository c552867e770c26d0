using System.Runtime.InteropServices;

namespace Fletch.RaylibBackend;

/// <summary>
/// Whether a window can be opened at all. Without an X display raylib crashes the process
/// inside window creation, so on Linux we ask Xlib first.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>The one line printed when there is no display.</summary>
    public const string NoDisplayMessage = "no display found: try --headless";

    // The first connection stays open for the life of the process: a virtual X server resets
    // when its last client leaves, and during that reset the next window fails to open.
    static IntPtr held;
    static readonly Lock gate = new();

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        try
        {
            lock (gate)
            {
                if (held != IntPtr.Zero) return true;
                for (int attempt = 0; attempt < 5 && held == IntPtr.Zero; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(40);
                    held = XOpenDisplay(IntPtr.Zero);
                }
                return held != IntPtr.Zero;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
