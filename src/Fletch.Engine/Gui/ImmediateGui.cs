using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Engine.Gui;

/// <summary>
/// The immediate-mode GUI for overlays, used from a component's OnImmediateGui hook through
/// <c>World.Gui</c>. Each call draws at once through the pass's painter, after the 3D view and
/// the UI canvases. Rectangles are pixels from the top-left; inside a window's content they are
/// relative to the window's top-left corner. Without a painter (headless) nothing is drawn but
/// windows still move and drags are still tracked.
///
/// The tint (<see cref="Color"/>) multiplies everything drawn and is white again at the start of
/// each component's hook, as is the window context.
/// </summary>
public sealed class ImmediateGui
{
    readonly World world;
    readonly List<string> lines = [];
    IPainter2D? painter;
    Vector2 origin;
    GuiRect? window;
    int windowId;
    int? draggedWindow;
    Vector2 dragPointer;
    bool overWindowThisPass;

    internal ImmediateGui(World world) => this.world = world;

    public GuiSkin Skin { get; set; } = new();

    /// <summary>The global tint, multiplied into every colour drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True while the world runs its GUI pass.</summary>
    public bool InPass { get; private set; }

    public int ScreenWidth => painter?.Width ?? world.Input.ScreenWidth;

    public int ScreenHeight => painter?.Height ?? world.Input.ScreenHeight;

    /// <summary>The pointer in GUI coordinates (pixels from the top-left of the screen).</summary>
    public Vector2 PointerPosition
    {
        get
        {
            var p = world.Input.PointerPosition;
            return new Vector2(p.X, ScreenHeight - p.Y);
        }
    }

    /// <summary>True when the pointer was inside a window drawn in the last finished pass.</summary>
    public bool IsPointerOverWindow { get; private set; }

    /// <summary>The id of the window being dragged, if any.</summary>
    public int? DraggedWindow => draggedWindow;

    internal void BeginPass(IPainter2D? passPainter)
    {
        painter = passPainter;
        InPass = true;
        overWindowThisPass = false;
        ResetState();
    }

    internal void EndPass()
    {
        IsPointerOverWindow = overWindowThisPass;
        painter = null;
        InPass = false;
        ResetState();
    }

    // Each component's hook starts from a clean state, so one overlay's tint never leaks into another.
    internal void ResetState()
    {
        Color = Color.White;
        origin = Vector2.Zero;
        window = null;
    }

    public void Label(GuiRect rect, string text, GuiStyle? style = null) => DrawElement(rect, text, style ?? Skin.Label);

    public void Box(GuiRect rect, string text = "", GuiStyle? style = null) => DrawElement(rect, text, style ?? Skin.Box);

    /// <summary>
    /// A window: its background and title, then its content drawn by <paramref name="content"/>
    /// (called with the id) clipped to the window. Returns the rectangle to pass in next time,
    /// moved when the window is being dragged.
    /// </summary>
    public GuiRect Window(int id, GuiRect rect, Action<int> content, string title, GuiStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (window is not null) throw new InvalidOperationException("a window cannot open inside another window");
        if (draggedWindow == id)
        {
            if (world.Input.GetPointerButton(0))
            {
                var p = PointerPosition;
                rect = rect.Offset(p - dragPointer);
                dragPointer = p;
            }
            else
            {
                draggedWindow = null;
            }
        }
        DrawElement(rect, title, style ?? Skin.Window);
        if (rect.Contains(PointerPosition)) overWindowThisPass = true;

        painter?.PushClip(rect.X, rect.Y, rect.Width, rect.Height);
        window = rect;
        windowId = id;
        origin = rect.Position;
        try
        {
            content(id);
        }
        finally
        {
            painter?.PopClip();
            window = null;
            origin = Vector2.Zero;
        }
        return rect;
    }

    /// <summary>
    /// Inside a window's content: a press in <paramref name="area"/> (window coordinates) starts
    /// dragging the window. The area is clipped to the window, so a press outside the window
    /// never drags it, however large the area.
    /// </summary>
    public void DragWindow(GuiRect area)
    {
        if (window is not { } current) throw new InvalidOperationException("DragWindow belongs inside a window's content");
        var onScreen = area.Offset(origin).Intersect(current);
        var p = PointerPosition;
        if (world.Input.GetPointerButtonDown(0) && onScreen.Contains(p))
        {
            draggedWindow = windowId;
            dragPointer = p;
        }
    }

    /// <summary>Inside a window's content: the whole window is its drag area.</summary>
    public void DragWindow()
    {
        if (window is not { } current) throw new InvalidOperationException("DragWindow belongs inside a window's content");
        DragWindow(new GuiRect(0f, 0f, current.Width, current.Height));
    }

    void DrawElement(GuiRect rect, string text, GuiStyle style)
    {
        if (painter is null) return;
        var at = rect.Offset(origin);
        if (style.Background.A > 0f)
        {
            var fill = style.Background * Color;
            if (style.CornerRadius > 0f) painter.FillRoundedRect(at.X, at.Y, at.Width, at.Height, style.CornerRadius, fill);
            else painter.FillRect(at.X, at.Y, at.Width, at.Height, fill);
        }
        if (string.IsNullOrEmpty(text)) return;

        float size = style.FontSize > 0 ? style.FontSize : Skin.FontSize;
        float pad = style.Padding;
        float x = at.X + pad, y = at.Y + pad, w = MathF.Max(0f, at.Width - 2f * pad), h = MathF.Max(0f, at.Height - 2f * pad);
        var color = style.TextColor * Color;
        // One line that fits needs no breaking (and no allocation).
        var measured = painter.MeasureText(text, size);
        if (!text.Contains('\n') && (!style.WordWrap || measured.X <= w))
        {
            var p = TextLayout.LinePosition(style.Alignment, x, y, w, h, measured.X, size, 0, 1);
            painter.DrawText(text, p.X, p.Y, size, color);
            return;
        }
        TextLayout.Break(painter, text, size, w, style.WordWrap, lines);
        for (int i = 0; i < lines.Count; i++)
        {
            float lineWidth = painter.MeasureText(lines[i], size).X;
            var p = TextLayout.LinePosition(style.Alignment, x, y, w, h, lineWidth, size, i, lines.Count);
            painter.DrawText(lines[i], p.X, p.Y, size, color);
        }
    }
}
