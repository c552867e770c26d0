using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.UI;

// One recorded drawing call; Text is set for text, Radius for rounded fills, Bottom for gradients.
public sealed record PaintCall(string Kind, float X, float Y, float Width, float Height, Color Color, string? Text = null,
    float Size = 0f, float Radius = 0f, Color? Bottom = null);

// A painter that records what it is asked to draw. Text is measured as half the size per
// character and one size high, so layouts are easy to predict.
public sealed class RecordingPainter(int width = 1280, int height = 720) : IPainter2D
{
    public List<PaintCall> Calls { get; } = [];
    public int ClipDepth { get; private set; }
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;

    public void FillRect(float x, float y, float w, float h, Color c) => Calls.Add(new("rect", x, y, w, h, c));

    public void FillRoundedRect(float x, float y, float w, float h, float r, Color c) => Calls.Add(new("rounded", x, y, w, h, c, Radius: r));

    public void FillGradientRect(float x, float y, float w, float h, Color top, Color bottom) =>
        Calls.Add(new("gradient", x, y, w, h, top, Bottom: bottom));

    public void DrawRectOutline(float x, float y, float w, float h, float t, Color c) => Calls.Add(new("outline", x, y, w, h, c));

    public void DrawTexture(Texture2D texture, float x, float y, float w, float h, Color tint) => Calls.Add(new("texture", x, y, w, h, tint));

    public void DrawText(string text, float x, float y, float size, Color c)
    {
        var m = MeasureText(text, size);
        Calls.Add(new("text", x, y, m.X, m.Y, c, text, size));
    }

    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(float x, float y, float w, float h)
    {
        ClipDepth++;
        Calls.Add(new("clip", x, y, w, h, Color.Clear));
    }

    public void PopClip() => ClipDepth--;

    public IEnumerable<PaintCall> Texts => Calls.Where(c => c.Kind == "text");

    public PaintCall Text(string text) => Calls.Single(c => c.Kind == "text" && c.Text == text);

    public void Clear() => Calls.Clear();
}
