using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// Builds UI in code in the game's look: dark translucent rounded panels with 16-unit padding,
/// white text with a soft shadow, gold for the accent. Works on templates and on live objects
/// alike (children are made with <see cref="SceneObject.AddChild"/>). Every element is pinned by
/// an anchor of its parent with a size and an offset in canvas units.
/// </summary>
public static class UIFactory
{
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.78f);
    public static readonly Color ControlColor = new(0.22f, 0.24f, 0.28f, 0.95f);
    public static readonly Color Accent = new(0.96f, 0.76f, 0.26f);
    public const float Padding = 16f;
    public const float CornerRadius = 12f;

    /// <summary>Adds a screen canvas to an object (typically a root).</summary>
    public static Canvas AddCanvas(SceneObject root, int sortOrder = 0) => root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>A rectangle-only child.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent<UIRect>().Pin(anchor, size, offset);
        return obj;
    }

    /// <summary>
    /// A panel with a fade group (shown), a rounded dark background that blocks the pointer; it
    /// shrinks to fit its parent should a large UI scale make it bigger.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var panel = Box(parent, name, anchor, size, offset);
        panel.GetComponent<UIRect>()!.FitInParent = true;
        panel.AddComponent<Image>(i =>
        {
            i.Color = PanelColor;
            i.CornerRadius = CornerRadius;
        });
        panel.AddComponent<FadeGroup>();
        return panel;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size,
        Vector2 offset = default, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = Box(parent, name, anchor, size, offset);
        return obj.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
        });
    }

    /// <summary>A rounded button with a centred plain caption (white) as its child "Text".</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = Box(parent, name, anchor, size, offset);
        obj.AddComponent<Image>(i =>
        {
            i.Color = ControlColor;
            i.CornerRadius = CornerRadius * 0.5f;
        });
        var button = obj.AddComponent<Button>();
        var text = obj.AddChild("Text");
        text.AddComponent<UIRect>().Stretch();
        text.AddComponent<PlainTextLabel>(t =>
        {
            t.Text = caption;
            t.Color = Color.White;
            t.FontSize = MathF.Round(size.Y * 0.45f);
            t.Alignment = TextAnchor.MiddleCenter;
            t.Wrap = false;
        });
        return button;
    }

    /// <summary>A slider: a dark track, a gold fill from the left and a white handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, float value, Vector2 anchor, Vector2 size,
        Vector2 offset = default)
    {
        var obj = Box(parent, name, anchor, size, offset);
        obj.AddComponent<Image>(i =>
        {
            i.Color = ControlColor;
            i.CornerRadius = size.Y * 0.25f;
        });
        var fill = obj.AddChild("Fill");
        var fillRect = fill.AddComponent<UIRect>(r =>
        {
            r.Pivot = Vector2.Zero;
            r.Size = Vector2.Zero;
        });
        fill.AddComponent<Image>(i =>
        {
            i.Color = Accent;
            i.CornerRadius = size.Y * 0.25f;
            i.RaycastTarget = false;
        });
        var handle = obj.AddChild("Handle");
        var handleRect = handle.AddComponent<UIRect>(r => r.Size = new Vector2(size.Y * 0.6f, size.Y * 0.4f));
        handle.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.CornerRadius = size.Y * 0.2f;
            i.RaycastTarget = false;
        });
        return obj.AddComponent<Slider>(s =>
        {
            s.FillRect = fillRect;
            s.HandleRect = handleRect;
            s.Min = min;
            s.Max = max;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A toggle: a box with a gold checkmark "Checkmark" and a caption "Label" to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string caption, bool isOn, Vector2 anchor, Vector2 size,
        Vector2 offset = default)
    {
        var obj = Box(parent, name, anchor, size, offset);
        var box = Box(obj, "Box", new Vector2(0f, 0.5f), new Vector2(size.Y, size.Y));
        var background = box.AddComponent<Image>(i =>
        {
            i.Color = ControlColor;
            i.CornerRadius = size.Y * 0.2f;
        });
        var check = Box(box, "Checkmark", new Vector2(0.5f, 0.5f), new Vector2(size.Y * 0.6f, size.Y * 0.6f));
        var mark = check.AddComponent<Image>(i =>
        {
            i.Color = Accent;
            i.CornerRadius = size.Y * 0.1f;
            i.RaycastTarget = false;
        });
        var label = Label(obj, "Label", caption, MathF.Round(size.Y * 0.6f), new Vector2(0f, 0.5f),
            new Vector2(size.X - size.Y - Padding, size.Y), new Vector2(size.Y + Padding, 0f), TextAnchor.MiddleLeft);
        label.SceneObject.GetComponent<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        label.RaycastTarget = true; // the caption is part of what the pointer can press
        return obj.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = background;
            t.Checkmark = mark;
            t.SetIsOnWithoutNotify(isOn);
        });
    }
}
