namespace Fletch.RaylibBackend;

/// <summary>
/// Where the window stands: its windowed position and size in desktop pixels (top-left origin,
/// as the desktop counts) and whether it is fullscreen. <see cref="OntoDisplays"/> moves a
/// remembered placement onto a display that is there now.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window the HUD is laid out for.</summary>
    public const int MinWidth = 640, MinHeight = 480;

    /// <summary>
    /// The placement moved wholly onto one of <paramref name="displays"/> (x, y, width, height):
    /// the one it overlaps most, else the first (a display unplugged since). The size is kept
    /// between the minimum and that display's size; with no display known it is only kept above
    /// the minimum.
    /// </summary>
    public WindowPlacement OntoDisplays(IReadOnlyList<(int X, int Y, int Width, int Height)> displays)
    {
        int width = Math.Max(Width, MinWidth), height = Math.Max(Height, MinHeight);
        if (displays.Count == 0) return this with { Width = width, Height = height };
        var best = displays[0];
        long bestOverlap = -1;
        foreach (var d in displays)
        {
            if (d.Width <= 0 || d.Height <= 0) continue;
            long overlap = Overlap(X, X + width, d.X, d.X + d.Width) * (long)Overlap(Y, Y + height, d.Y, d.Y + d.Height);
            if (overlap > bestOverlap)
            {
                bestOverlap = overlap;
                best = d;
            }
        }
        if (bestOverlap <= 0 && displays[0] is { Width: > 0, Height: > 0 } first) best = first;
        width = Math.Clamp(width, Math.Min(MinWidth, best.Width), best.Width);
        height = Math.Clamp(height, Math.Min(MinHeight, best.Height), best.Height);
        int x = Math.Clamp(X, best.X, best.X + best.Width - width);
        int y = Math.Clamp(Y, best.Y, best.Y + best.Height - height);
        return new WindowPlacement(x, y, width, height, Fullscreen);
    }

    static int Overlap(int a0, int a1, int b0, int b1) => Math.Max(0, Math.Min(a1, b1) - Math.Max(a0, b0));
}
