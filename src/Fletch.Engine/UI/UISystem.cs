using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// The world's UI: lays out the canvases, routes the pointer to UI objects once per frame
/// (right after the input snapshot, before any frame hook, so game code in its frame hook
/// knows whether the pointer is over UI) and draws the canvases as an overlay.
///
/// Routing: the top-most graphic under the pointer that is a raycast target and not under a
/// fade group that lets input through is the pointer's target; hierarchy order decides (later
/// siblings and children are on top), then canvas sort order. Enter and exit go to every object
/// between the target and the root that gained or lost the pointer, deepest first, exits before
/// enters; a press goes to the nearest object on that chain that handles it, and its release
/// goes to the same object wherever the pointer is; a click follows when the release happens over
/// the object that was pressed; drags go to the nearest drag handler of the press while held.
/// </summary>
public sealed class UISystem : IOverlay
{
    enum PointerKind { Enter, Exit, Down, Up, Click, Drag }

    readonly World world;
    readonly List<Canvas> canvases = [];
    readonly List<Selectable> selectables = [];
    readonly PointerEvent pointer = new();
    List<SceneObject> chain = [], previousChain = []; // target and its parents, this frame and the last
    SceneObject? hit, pressObject, clickObject, dragObject;
    int registrations;

    // State of the tree walk under way.
    IPainter2D? walkPainter;
    bool walkHitTests;
    Vector2 walkPoint;
    float walkBaseScale = float.PositiveInfinity; // pixels per unit of the screen canvases before the player's factor

    internal UISystem(World world)
    {
        this.world = world;
        world.Overlays.Add(this);
    }

    /// <summary>True when the pointer was over a UI object that takes input this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The top-most object under the pointer that takes input, this frame.</summary>
    public SceneObject? PointerTarget => hit;

    /// <summary>How world-space canvases find the screen; the renderer sets it.</summary>
    public IWorldProjector? Projector { get; set; }

    /// <summary>
    /// The player's UI scale: every screen canvas is laid out this many times larger than the
    /// height alone gives (1 by default; clamped to 0.5..2).
    /// </summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    float scaleFactor = 1f;

    /// <summary>The live canvases, in draw order after the latest frame.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.order = registrations++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Selectable selectable)
    {
        if (!selectables.Contains(selectable)) selectables.Add(selectable);
    }

    internal void Unregister(Selectable selectable) => selectables.Remove(selectable);

    // ---------------------------------------------------------------- pointer

    /// <summary>Lays out the screen canvases and routes this frame's pointer.</summary>
    internal void ProcessPointer()
    {
        var input = world.Input;
        SortCanvases();
        hit = null;
        walkHitTests = true;
        walkPoint = input.PointerPosition;
        try
        {
            WalkScreenCanvases(input.ScreenWidth, input.ScreenHeight);
        }
        finally
        {
            walkHitTests = false;
        }
        IsPointerOverUI = hit is not null;
        (previousChain, chain) = (chain, previousChain);
        BuildChain(hit, chain);

        pointer.Position = walkPoint;
        pointer.Delta = input.PointerDelta;
        pointer.Button = 0;
        pointer.Target = hit;
        // A release is reported before the pointer leaves, a press after it arrives, so a
        // control sees enter, down, up, exit in that order even when they share a frame.
        if (input.GetPointerButtonUp(0)) Release();
        UpdateHover();
        if (input.GetPointerButtonDown(0)) Press();
        else if (input.GetPointerButton(0) && dragObject is not null && pointer.Delta != Vector2.Zero)
            Send(dragObject, PointerKind.Drag);

        foreach (var s in selectables) s.RefreshTint();
    }

    void Press()
    {
        pointer.PressPosition = pointer.Position;
        pressObject = Nearest(PointerKind.Down) ?? Nearest(PointerKind.Click);
        clickObject = Nearest(PointerKind.Click);
        dragObject = Nearest(PointerKind.Drag);
        if (pressObject is not null) Send(pressObject, PointerKind.Down);
    }

    void Release()
    {
        var pressed = pressObject;
        var clicked = clickObject;
        pressObject = clickObject = dragObject = null;
        if (pressed is not null && !pressed.IsDestroyed) Send(pressed, PointerKind.Up);
        if (clicked is not null && !clicked.IsDestroyed && Nearest(PointerKind.Click) == clicked) Send(clicked, PointerKind.Click);
    }

    void UpdateHover()
    {
        foreach (var obj in previousChain)
            if (!chain.Contains(obj) && !obj.IsDestroyed) Send(obj, PointerKind.Exit);
        foreach (var obj in chain)
            if (!previousChain.Contains(obj)) Send(obj, PointerKind.Enter);
    }

    static void BuildChain(SceneObject? target, List<SceneObject> into)
    {
        into.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent) into.Add(t.SceneObject);
    }

    // The nearest object on the current chain with a live handler of this kind.
    SceneObject? Nearest(PointerKind kind)
    {
        foreach (var obj in chain)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
                if (Handles(components[i], kind) && components[i].IsActiveAndEnabled) return obj;
        }
        return null;
    }

    static bool Handles(Component c, PointerKind kind) => kind switch
    {
        PointerKind.Enter => c is IPointerEnterHandler,
        PointerKind.Exit => c is IPointerExitHandler,
        PointerKind.Down => c is IPointerDownHandler,
        PointerKind.Up => c is IPointerUpHandler,
        PointerKind.Click => c is IPointerClickHandler,
        _ => c is IDragHandler,
    };

    void Send(SceneObject obj, PointerKind kind)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!Handles(c, kind) || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(pointer); break;
                    case PointerKind.Exit: ((IPointerExitHandler)c).OnPointerExit(pointer); break;
                    case PointerKind.Down: ((IPointerDownHandler)c).OnPointerDown(pointer); break;
                    case PointerKind.Up: ((IPointerUpHandler)c).OnPointerUp(pointer); break;
                    case PointerKind.Click: ((IPointerClickHandler)c).OnPointerClick(pointer); break;
                    default: ((IDragHandler)c).OnDrag(pointer); break;
                }
            }
            catch (Exception e)
            {
                world.ReportHookFailure(c, "OnPointer" + kind, e);
            }
        }
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Draws the world-space canvases (when a projector is set), then the screen canvases.</summary>
    public void Draw(IPainter2D painter)
    {
        SortCanvases();
        foreach (var s in selectables) s.RefreshTint();
        walkPainter = painter;
        try
        {
            if (Projector is { } projector)
            {
                foreach (var canvas in canvases)
                {
                    if (!canvas.WorldSpace || !IsRoot(canvas)) continue;
                    if (!projector.Project(canvas.WorldPosition, out var at, out float pixelsPerMetre)) continue;
                    float scale = pixelsPerMetre * canvas.WorldUnitSize;
                    var size = canvas.WorldSize * scale;
                    Walk(canvas.Transform, new PixelRect(at.X - size.X * 0.5f, at.Y - size.Y * 0.5f, size.X, size.Y), scale, 1f, true, true);
                }
            }
            WalkScreenCanvases(painter.Width, painter.Height);
        }
        finally
        {
            walkPainter = null;
        }
    }

    // ---------------------------------------------------------------- layout

    void WalkScreenCanvases(int width, int height)
    {
        var screen = new PixelRect(0f, 0f, width, height);
        walkBaseScale = Canvas.ScaleFor(height);
        float scale = walkBaseScale * scaleFactor;
        try
        {
            foreach (var canvas in canvases)
                if (!canvas.WorldSpace && IsRoot(canvas)) Walk(canvas.Transform, screen, scale, 1f, true, true);
        }
        finally
        {
            walkBaseScale = float.PositiveInfinity; // world-space canvases take no cap
        }
    }

    // A canvas below another canvas is drawn as part of that one's tree.
    static bool IsRoot(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return false;
        return true;
    }

    // Lays out one object, then draws or hit-tests its graphics, then its children in order.
    void Walk(Transform t, PixelRect parentRect, float scale, float alpha, bool blocks, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        var rect = parentRect;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIRect r) continue;
            if (!isRoot)
            {
                if (r.MaxScaleFactor < scaleFactor) scale = Math.Min(scale, walkBaseScale * r.MaxScaleFactor);
                if (r.MinWidthUnits > 0f && parentRect.Width > 0f) scale = Math.Min(scale, Math.Max(parentRect.Width / r.MinWidthUnits, walkBaseScale));
                rect = r.Place(parentRect, scale);
                if (r.FitInParent && (rect.Width > parentRect.Width || rect.Height > parentRect.Height) && rect.Width > 0f && rect.Height > 0f)
                {
                    scale *= Math.Min(parentRect.Width / rect.Width, parentRect.Height / rect.Height);
                    rect = r.Place(parentRect, scale);
                }
            }
            r.screenRect = rect;
            break;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not FadeGroup { Enabled: true } group || group.IsDestroyed) continue;
            alpha *= group.Alpha;
            if (!group.BlocksInput) blocks = false;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIElement element) continue;
            element.screenRect = rect;
            element.scale = scale;
            if (element is not Graphic { Enabled: true } graphic || graphic.IsDestroyed) continue;
            if (walkPainter is not null)
            {
                if (alpha > 0f) graphic.DrawNow(walkPainter, alpha);
            }
            else if (walkHitTests && blocks && graphic.RaycastTarget && rect.Contains(walkPoint))
            {
                hit = obj;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), rect, scale, alpha, blocks, false);
    }

    // Stable insertion sort by sort order, then registration: allocation-free and quick on a nearly sorted list.
    void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.order < b.order);
}
