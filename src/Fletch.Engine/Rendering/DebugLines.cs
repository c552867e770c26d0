using Fletch.Engine.Maths;
using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Coloured lines for development views (aim paths, trigger boxes). Lines are collected every
/// frame but drawn only while <see cref="Visible"/> is on; the window host toggles it with F3.
/// A line lasts one frame, or for a number of game seconds. The pool is fixed: once full, new
/// lines are dropped rather than allocated.
/// A one-frame line drawn in frame N is dropped as frame N + 1 begins, paused or not.
/// </summary>
public sealed class DebugLines
{
    readonly DebugLine[] lines;
    int count;
    double now;

    public DebugLines(int capacity = 4096) => lines = new DebugLine[capacity];

    public bool Visible { get; set; }

    public int Count => count;

    public ReadOnlySpan<DebugLine> Lines => lines.AsSpan(0, count);

    public void Add(Vector3 from, Vector3 to, Color color, float seconds = 0f)
    {
        if (count == lines.Length) return;
        lines[count++] = new DebugLine(from, to, color, now + Math.Max(seconds, 0f));
    }

    /// <summary>The twelve edges of a box.</summary>
    public void AddBox(Bounds box, Color color, float seconds = 0f)
    {
        Vector3 a = box.Min, b = box.Max;
        Span<Vector3> c =
        [
            new(a.X, a.Y, a.Z), new(b.X, a.Y, a.Z), new(b.X, a.Y, b.Z), new(a.X, a.Y, b.Z),
            new(a.X, b.Y, a.Z), new(b.X, b.Y, a.Z), new(b.X, b.Y, b.Z), new(a.X, b.Y, b.Z),
        ];
        for (int i = 0; i < 4; i++)
        {
            Add(c[i], c[(i + 1) % 4], color, seconds);
            Add(c[i + 4], c[(i + 1) % 4 + 4], color, seconds);
            Add(c[i], c[i + 4], color, seconds);
        }
    }

    /// <summary>
    /// Called by the world as each frame begins, window or not: drops the lines whose time is up,
    /// so one-frame lines are drawn once and the pool never silts up.
    /// </summary>
    public void BeginFrame(double gameTime)
    {
        now = gameTime;
        int kept = 0;
        for (int i = 0; i < count; i++)
            if (lines[i].Until > gameTime) lines[kept++] = lines[i];
        count = kept;
    }
}
