using System.Runtime.InteropServices;

namespace Fletch.RaylibBackend;

/// <summary>
/// What happens when the display goes away under an open window (the X server stops, the session
/// ends). Xlib's own answer is to print a line and exit 1, the code of a lost level; instead the
/// handler set here runs the game's last words and exits with the code the launcher chose.
/// Xlib gives no way back from a broken connection, so the handler never returns.
/// </summary>
public static unsafe partial class DisplayLoss
{
    static Action? lastWords;
    static int exitCode;
    static bool installed;

    /// <summary>On a lost display: runs <paramref name="beforeExit"/>, then ends the process with <paramref name="code"/>.</summary>
    public static void Watch(int code, Action beforeExit)
    {
        exitCode = code;
        lastWords = beforeExit;
        if (installed || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())) return;
        try
        {
            XSetIOErrorHandler(&OnBrokenConnection);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib, no X display to lose.
        }
    }

    [UnmanagedCallersOnly]
    static int OnBrokenConnection(IntPtr display)
    {
        try
        {
            lastWords?.Invoke();
        }
        catch (Exception)
        {
            // The exit below is what matters now.
        }
        Environment.Exit(exitCode);
        return 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
}
