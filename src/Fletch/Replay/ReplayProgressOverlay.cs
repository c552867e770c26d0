using System.Globalization;
using Fletch.Engine.Rendering;

namespace Fletch.Replay;

/// <summary>
/// The bar along the bottom of a replay being watched: how far it has played, its time and
/// length, the speed or "paused", and the keys. Its text is rebuilt only when a shown value changes.
/// </summary>
public sealed class ReplayProgressOverlay(string title, double totalSeconds) : IOverlay
{
    const float Height = 64f, Margin = 24f, BarHeight = 8f;
    const string Keys = "Space pause   1  0.5x   2  1x   3  2x   4  4x   Esc stop";

    static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.72f);
    static readonly Color Track = new(1f, 1f, 1f, 0.18f);
    static readonly Color Gold = new(0.96f, 0.76f, 0.26f);
    static readonly Color Soft = new(0.82f, 0.85f, 0.9f);

    string status = "";
    int shownSecond = -1;
    float shownSpeed = -1f;
    bool shownPaused;

    /// <summary>Share of the replay played, 0 to 1.</summary>
    public float Progress { get; set; }

    public double PlayedSeconds { get; set; }

    public float Speed { get; set; } = 1f;

    public bool Paused { get; set; }

    /// <summary>The line shown above the bar, as last drawn.</summary>
    public string Status
    {
        get
        {
            Refresh();
            return status;
        }
    }

    void Refresh()
    {
        int second = (int)PlayedSeconds;
        if (second == shownSecond && Speed == shownSpeed && Paused == shownPaused) return;
        shownSecond = second;
        shownSpeed = Speed;
        shownPaused = Paused;
        string pace = Paused ? "paused" : Speed.ToString("0.#", CultureInfo.InvariantCulture) + "x";
        status = $"Replay  {title}   {Clock(second)} / {Clock((int)totalSeconds)}   {pace}";
    }

    static string Clock(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    public void Draw(IPainter2D painter)
    {
        Refresh();
        float width = painter.Width - 2f * Margin;
        float top = painter.Height - Height - Margin;
        painter.FillRoundedRect(Margin, top, width, Height, 10f, Panel);
        painter.DrawText(status, Margin + 16f, top + 10f, 20f, Color.White);
        var keysSize = painter.MeasureText(Keys, 15f);
        painter.DrawText(Keys, Margin + width - 16f - keysSize.X, top + 13f, 15f, Soft);
        float barY = top + Height - 16f - BarHeight;
        float barWidth = width - 32f;
        painter.FillRoundedRect(Margin + 16f, barY, barWidth, BarHeight, BarHeight / 2f, Track);
        float filled = barWidth * Math.Clamp(Progress, 0f, 1f);
        if (filled > 0f) painter.FillRoundedRect(Margin + 16f, barY, filled, BarHeight, BarHeight / 2f, Gold);
    }
}
