using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

// Line breaking and placement shared by UI labels and the immediate-mode GUI.
internal static class TextLayout
{
    /// <summary>Breaks text at newlines and, when wrapping, at spaces so no line is wider than maxWidth.</summary>
    public static void Break(IPainter2D painter, string text, float size, float maxWidth, bool wrap, List<string> lines)
    {
        lines.Clear();
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            string paragraph = end < 0 ? (start == 0 ? text : text[start..]) : text[start..end];
            if (!wrap || painter.MeasureText(paragraph, size).X <= maxWidth) lines.Add(paragraph);
            else Wrap(painter, paragraph, size, maxWidth, lines);
            if (end < 0) break;
            start = end + 1;
        }
    }

    // Greedy: as many words as fit; a word wider than the line stands alone.
    static void Wrap(IPainter2D painter, string paragraph, float size, float maxWidth, List<string> lines)
    {
        int lineStart = 0, lastBreak = -1, i = 0;
        while (i <= paragraph.Length)
        {
            bool atEnd = i == paragraph.Length;
            if (atEnd || paragraph[i] == ' ')
            {
                string candidate = paragraph[lineStart..i];
                if (painter.MeasureText(candidate, size).X > maxWidth && lastBreak > lineStart)
                {
                    lines.Add(paragraph[lineStart..lastBreak]);
                    lineStart = lastBreak + 1;
                    continue; // measure the same end again from the new line start
                }
                if (atEnd)
                {
                    lines.Add(candidate);
                    break;
                }
                lastBreak = i;
            }
            i++;
        }
    }

    /// <summary>Top-left corner of one line inside a box, for an alignment.</summary>
    public static Vector2 LinePosition(TextAnchor anchor, float x, float y, float width, float height,
        float lineWidth, float lineHeight, int lineIndex, int lineCount)
    {
        float block = lineHeight * lineCount;
        float top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => y,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => y + (height - block) * 0.5f,
            _ => y + height - block,
        };
        float left = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => x,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => x + (width - lineWidth) * 0.5f,
            _ => x + width - lineWidth,
        };
        return new Vector2(left, top + lineHeight * lineIndex);
    }
}
