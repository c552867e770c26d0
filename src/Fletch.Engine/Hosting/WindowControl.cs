namespace Fletch.Engine.Hosting;

/// <summary>
/// What the game asks of the window it runs in, read by the window host every frame: fullscreen
/// or not. Without a window host nothing reads it, and <see cref="HasWindow"/> stays false.
/// </summary>
public sealed class WindowControl
{
    /// <summary>The game's wish: borderless at the desktop's size (true) or a window (false).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Set by a window host while it runs the world.</summary>
    public bool HasWindow { get; set; }

    /// <summary>Raised by the host after it has applied a change of <see cref="Fullscreen"/> (F11 or the game's own request).</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Flips fullscreen, as F11 does.</summary>
    public void ToggleFullscreen() => Fullscreen = !Fullscreen;

    /// <summary>For the host: reports a change it has applied.</summary>
    public void ReportFullscreen(bool fullscreen) => FullscreenChanged?.Invoke(fullscreen);
}
