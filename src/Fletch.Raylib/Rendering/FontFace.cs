using System.Numerics;
using Raylib_cs;

namespace Fletch.RaylibBackend.Rendering;

/// <summary>
/// A loaded font with its glyphs indexed by codepoint once, so drawing and measuring text finds
/// each glyph in a table instead of raylib's search through every glyph (twice a character:
/// once to measure, once inside its own glyph drawing). A glyph is drawn as raylib draws one:
/// the same quad from the atlas, padding included.
/// </summary>
internal sealed unsafe class FontFace
{
    // Every codepoint the UI font is loaded with lies below this.
    const int TableSize = 0x2213;

    readonly short[] table = new short[TableSize];
    readonly float[] advances;

    public FontFace(Font font)
    {
        Font = font;
        int count = font.GlyphCount;
        advances = new float[Math.Max(count, 1)];
        Array.Fill(table, (short)-1);
        int fallback = 0; // raylib's: the last '?' in the set, or the first glyph
        for (int i = 0; i < count; i++)
        {
            var glyph = font.Glyphs[i];
            if (glyph.Value == '?') fallback = i;
            if (glyph.Value is >= 0 and < TableSize && table[glyph.Value] < 0) table[glyph.Value] = (short)i;
            advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
        for (int c = 0; c < TableSize; c++)
            if (table[c] < 0) table[c] = (short)fallback;
    }

    public Font Font { get; }

    public int BaseSize => Font.BaseSize;

    /// <summary>The glyph drawn for a codepoint ('?' for one the font lacks), as raylib picks it.</summary>
    public int Index(int codepoint) =>
        codepoint is >= 0 and < TableSize ? table[codepoint] : Raylib.GetGlyphIndex(Font, codepoint);

    /// <summary>How far the pen moves after a glyph, in the font's own pixels.</summary>
    public float Advance(int index) => advances[index];

    /// <summary>Draws one glyph with its top-left at <paramref name="position"/>, <paramref name="size"/> pixels high.</summary>
    public void Draw(int index, Vector2 position, float size, Color tint)
    {
        float scale = size / Font.BaseSize;
        float padding = Font.GlyphPadding;
        var glyph = Font.Glyphs[index];
        var rec = Font.Recs[index];
        var destination = new Rectangle(position.X + glyph.OffsetX * scale - padding * scale, position.Y + glyph.OffsetY * scale - padding * scale,
            (rec.Width + 2.0f * padding) * scale, (rec.Height + 2.0f * padding) * scale);
        var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2.0f * padding, rec.Height + 2.0f * padding);
        Raylib.DrawTexturePro(Font.Texture, source, destination, Vector2.Zero, 0f, tint);
    }
}
