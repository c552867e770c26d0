/*
 * Turns flat drawing calls into raylib draws, in pixels with y running down, between Begin and End
 * of each frame. Textures come from the GPU cache and glyphs from the font library. Clips form a
 * stack whose top is the area in force, and because raylib batches its draws, the batch is flushed
 * before each scissor change. When a recording is set, the draws and clip changes are also
 * appended to it in the same order, with values already converted.
 */
using System.Numerics;
using Fletch.Engine.Rendering;
using Raylib_cs;
using static Fletch.RaylibBackend.Rendering.RaylibConvert;
using EngineColor = Fletch.Engine.Rendering.Color;
using EngineTexture = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Rendering;

/// <summary>
/// Flat drawing over the 3D view through raylib: pixels from the top-left, clipping by scissor,
/// text glyph by glyph so that drawing a string allocates nothing.
/// </summary>
internal sealed unsafe class RaylibPainter : IPainter2D
{
    readonly GpuCache gpu;
    readonly FontLibrary fonts;
    /// <summary>
    /// Each entry is already cut to the one beneath it, so the top alone describes the visible
    /// area.
    /// </summary>
    readonly Stack<(int X, int Y, int W, int H)> clips = new();

    public RaylibPainter(GpuCache gpu, FontLibrary fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    /// <summary>When set, every flat draw is written down into it as well (the bench's bare replay reads it).</summary>
    public FrameRecording? Recording { get; set; }

    public int Width { get; private set; }

    /// <summary>
    /// Also needed to turn clip rows into GL's bottom-up rows, so Begin must set it before the
    /// first PushClip.
    /// </summary>
    public int Height { get; private set; }

    /// <summary>Starts a frame's flat drawing on a target of this size.</summary>
    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        clips.Clear();
    }

    public void End()
    {
        // Covers clips that were pushed and not popped: what was drawn under them is flushed while
        // the scissor still holds, then the scissor goes off so that it cannot cut later drawing.
        if (clips.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            clips.Clear();
            Recording?.FlatDraws.Add(new FrameRecording.Flat { Kind = FrameRecording.FlatKind.Unclip });
        }
    }

    public void FillRect(float x, float y, float width, float height, EngineColor color)
    {
        var rect = new Rectangle(x, y, width, height);
        var c = ToRay(color);
        Raylib.DrawRectangleRec(rect, c);
        Recording?.FlatDraws.Add(new FrameRecording.Flat { Kind = FrameRecording.FlatKind.Rect, Rect = rect, Color = c });
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, EngineColor color)
    {
        float shorter = MathF.Min(width, height);
        // Nothing to fill, and it keeps the division below from meeting zero.
        if (shorter <= 0f) return;
        // Raylib takes roundness as a share of the shorter side. For a 100 by 40 rectangle, radius
        // 10 gives 2 * 10 / 40 = 0.5, while radius 30 gives 1.5 and is held at 1, fully round
        // ends.
        float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        var rect = new Rectangle(x, y, width, height);
        var c = ToRay(color);
        Raylib.DrawRectangleRounded(rect, roundness, RoundedSegments, c);
        Recording?.FlatDraws.Add(new FrameRecording.Flat { Kind = FrameRecording.FlatKind.RoundedRect, Rect = rect, Color = c, Value = roundness });
    }

    /// <summary>Segments of each rounded corner.</summary>
    public const int RoundedSegments = 8;

    public void FillGradientRect(float x, float y, float width, float height, EngineColor top, EngineColor bottom)
    {
        var rect = new Rectangle(x, y, width, height);
        var a = ToRay(top);
        var b = ToRay(bottom);
        // The corners run top-left, bottom-left, bottom-right, top-right, so this order makes a
        // vertical gradient.
        Raylib.DrawRectangleGradientEx(rect, a, b, b, a);
        Recording?.FlatDraws.Add(new FrameRecording.Flat { Kind = FrameRecording.FlatKind.Gradient, Rect = rect, Color = a, Color2 = b });
    }

    public void DrawRectOutline(float x, float y, float width, float height, float thickness, EngineColor color)
    {
        var rect = new Rectangle(x, y, width, height);
        var c = ToRay(color);
        Raylib.DrawRectangleLinesEx(rect, thickness, c);
        Recording?.FlatDraws.Add(new FrameRecording.Flat { Kind = FrameRecording.FlatKind.Outline, Rect = rect, Color = c, Value = thickness });
    }

    public void DrawTexture(EngineTexture texture, float x, float y, float width, float height, EngineColor tint)
    {
        // A destroyed texture draws nothing and leaves nothing in the recording.
        if (gpu.Texture(texture) is not { } t) return;
        var source = new Rectangle(0, 0, t.Width, t.Height);
        var rect = new Rectangle(x, y, width, height);
        var c = ToRay(tint);
        Raylib.DrawTexturePro(t, source, rect, Vector2.Zero, 0f, c);
        Recording?.FlatDraws.Add(new FrameRecording.Flat { Kind = FrameRecording.FlatKind.Image, Rect = rect, Source = source, Texture = t, Color = c });
    }

    public void DrawText(string text, float x, float y, float size, EngineColor color)
    {
        var face = fonts.For(size);
        // Advances are in the face's own size: a face of base size 32 drawn at 24 scales them by
        // 0.75.
        float scale = size / face.BaseSize;
        float spacing = Spacing(size);
        var tint = ToRay(color);
        var recording = Recording;
        float pen = x;
        float top = MathF.Round(y);
        foreach (char ch in text)
        {
            // Text is a single line: a newline is neither drawn nor given any width, and
            // MeasureText skips it likewise.
            if (ch == '\n') continue;
            int index = face.Index(ch);
            // Blanks only move the pen.
            if (ch != ' ' && ch != '\t')
            {
                // Whole pixels keep the filtered glyphs crisp.
                var at = new Vector2(MathF.Round(pen), top);
                face.Draw(index, at, size, tint);
                recording?.FlatDraws.Add(new FrameRecording.Flat
                {
                    Kind = FrameRecording.FlatKind.Glyph, Font = face.Font, Codepoint = ch, Rect = new Rectangle(at.X, at.Y, 0, 0), Value = size, Color = tint,
                });
            }
            // The pen itself stays unrounded, so the rounding of each glyph's position does not
            // add up along the string. MeasureText sums the same step, and the two must change
            // together.
            pen += face.Advance(index) * scale + spacing;
        }
    }

    public Vector2 MeasureText(string text, float size)
    {
        // Without this, the subtraction at the end would give empty text a negative width in the
        // built-in font.
        if (text.Length == 0) return new Vector2(0f, size);
        var face = fonts.For(size);
        float scale = size / face.BaseSize;
        float spacing = Spacing(size);
        float width = 0f;
        foreach (char ch in text)
            if (ch != '\n') width += face.Advance(face.Index(ch)) * scale + spacing;
        // Every glyph added a gap after it, but the last one has no neighbour: three glyphs at
        // size 20 in the built-in font keep two gaps of 2 pixels.
        return new Vector2(width - spacing, size);
    }

    // The built-in font is spaced like raylib's own text drawing; a real font carries its spacing.
    float Spacing(float size) => fonts.IsBuiltIn ? size / 10f : 0f;

    public void PushClip(float x, float y, float width, float height)
    {
        // Rounded outwards so that partly covered pixels stay visible: x 10.4 with width 5.2
        // covers columns 10 up to 16, a width of 6.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), x1 = (int)MathF.Ceiling(x + width), y1 = (int)MathF.Ceiling(y + height);
        if (clips.TryPeek(out var outer))
        {
            x0 = Math.Max(x0, outer.X);
            y0 = Math.Max(y0, outer.Y);
            x1 = Math.Min(x1, outer.X + outer.W);
            y1 = Math.Min(y1, outer.Y + outer.H);
        }
        // Areas that do not overlap would give a negative size; zero clips everything away
        // instead.
        var clip = (x0, y0, Math.Max(x1 - x0, 0), Math.Max(y1 - y0, 0));
        clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (clips.Count == 0) return;
        clips.Pop();
        // Draws made under the clip being removed are still batched and must go out before the
        // scissor changes.
        Rlgl.DrawRenderBatchActive();
        if (clips.TryPeek(out var outer)) ApplyClip(outer);
        else
        {
            Rlgl.DisableScissorTest();
            Recording?.FlatDraws.Add(new FrameRecording.Flat { Kind = FrameRecording.FlatKind.Unclip });
        }
    }

    // GL counts scissor rows from the bottom of the target.
    void ApplyClip((int X, int Y, int W, int H) clip)
    {
        // Flushed first, or draws already batched would be cut by the new area instead of the one
        // they were made under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // On a target 720 high, a clip at y 100 with height 50 starts at GL row 720 - 150 = 570.
        // The recording keeps this flipped value.
        Rlgl.Scissor(clip.X, Height - (clip.Y + clip.H), clip.W, clip.H);
        Recording?.FlatDraws.Add(new FrameRecording.Flat
        {
            Kind = FrameRecording.FlatKind.Clip, ClipX = clip.X, ClipY = Height - (clip.Y + clip.H), ClipW = clip.W, ClipH = clip.H,
        });
    }
}
