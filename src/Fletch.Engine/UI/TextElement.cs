using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// Text drawn in its rectangle: size in canvas units (pixels at the 720-pixel reference
/// height), colour, alignment and word wrapping. Broken lines are kept until the text, the
/// pixel size or the width changes, so a steady label costs no allocation per frame.
/// </summary>
public abstract class TextElement : Graphic
{
    [Cloned] string text = "";
    readonly List<string> lines = [];
    readonly List<float> lineWidths = [];
    string? laidText;
    float laidSize = -1f, laidWidth = -1f;
    bool laidWrap;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Font size in canvas units; drawn at this × the canvas scale in pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    protected TextElement() => RaycastTarget = false;

    protected override void Draw(IPainter2D painter, float x, float y, float width, float height, float groupAlpha)
    {
        if (text.Length == 0) return;
        float size = FontSize * scale;
        if (!ReferenceEquals(laidText, text) || laidSize != size || laidWidth != width || laidWrap != Wrap)
        {
            TextLayout.Break(painter, text, size, width, Wrap, lines);
            lineWidths.Clear();
            foreach (var line in lines) lineWidths.Add(painter.MeasureText(line, size).X);
            laidText = text;
            laidSize = size;
            laidWidth = width;
            laidWrap = Wrap;
        }
        float lineHeight = size * LineSpacing;
        for (int i = 0; i < lines.Count; i++)
        {
            var at = TextLayout.LinePosition(Alignment, x, y, width, height, lineWidths[i], lineHeight, i, lines.Count);
            DrawLine(painter, lines[i], at, size, groupAlpha);
        }
    }

    /// <summary>Draws one laid-out line with its top-left corner at <paramref name="at"/>.</summary>
    protected virtual void DrawLine(IPainter2D painter, string line, Vector2 at, float size, float groupAlpha) =>
        painter.DrawText(line, at.X, at.Y, size, Shade(Color, groupAlpha));
}
