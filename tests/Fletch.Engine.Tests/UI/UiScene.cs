using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

// Small builders for UI test scenes: a screen canvas and rectangles pinned in canvas units.
public static class UiScene
{
    public static SceneObject Canvas(World world, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = world.CreateObject(name);
        canvas.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return canvas;
    }

    /// <summary>An object under a parent with a rectangle whose bottom-left corner is at (x, y) of the parent, in canvas units.</summary>
    public static SceneObject Box(World world, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.AddComponent<UIRect>().Pin(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return obj;
    }

    public static Button Button(World world, SceneObject parent, string name, float x, float y, float w = 200f, float h = 80f)
    {
        var obj = Box(world, parent, name, x, y, w, h);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public static SceneObject Panel(World world, SceneObject parent, string name, float alpha, bool blocks, bool interactable = true)
    {
        var panel = world.CreateObject(name, parent.Transform);
        panel.AddComponent<UIRect>().Stretch();
        panel.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.6f));
        panel.AddComponent<FadeGroup>(g =>
        {
            g.Alpha = alpha;
            g.BlocksInput = blocks;
            g.Interactable = interactable;
        });
        return panel;
    }

    /// <summary>Moves the pointer, then presses and releases over one frame each.</summary>
    public static void Click(SceneRunner runner, Vector2 at)
    {
        runner.Input.Pointer = at;
        runner.Step();
        runner.Input.Press();
        runner.Step();
        runner.Input.Lift();
        runner.Step();
    }
}
