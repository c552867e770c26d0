using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

// A settings-like panel built as a template with the factory and spawned: title, three buttons, a slider, a toggle.
public class SamplePanelTests
{
    static SceneObject SamplePanel()
    {
        var root = new SceneObject("Menu");
        UIFactory.AddCanvas(root);
        var panel = UIFactory.Panel(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(480f, 440f));
        UIFactory.Label(panel, "Title", "Settings", 40f, new Vector2(0.5f, 1f), new Vector2(448f, 56f), new Vector2(0f, -16f));
        string[] captions = ["Play", "Options", "Quit"];
        for (int i = 0; i < 3; i++)
            UIFactory.Button(panel, captions[i], captions[i], new Vector2(0.5f, 1f), new Vector2(448f, 56f), new Vector2(0f, -88f - 64f * i));
        UIFactory.Slider(panel, "Sensitivity", 0f, 2f, 0.5f, new Vector2(0.5f, 0f), new Vector2(448f, 24f), new Vector2(0f, 96f));
        UIFactory.Toggle(panel, "Effects", "Camera effects", false, new Vector2(0.5f, 0f), new Vector2(448f, 40f), new Vector2(0f, 24f));
        return root;
    }

    [Fact]
    public void The_sample_panel_draws_where_it_is_laid_out_and_its_controls_work()
    {
        SceneObject? menu = null;
        using var runner = new SceneRunner(world => menu = world.Spawn(SamplePanel()));
        var panel = menu!.Transform.Find("Panel")!;
        var clicks = new List<string>();
        foreach (var name in new[] { "Play", "Options", "Quit" })
            panel.Find(name)!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add(name));
        var slider = panel.Find("Sensitivity")!.SceneObject.GetComponent<Slider>()!;
        var toggle = panel.Find("Effects")!.SceneObject.GetComponent<Toggle>()!;
        runner.Step();

        var painter = new RecordingPainter();
        runner.World.UI.Draw(painter);
        // The panel spans x 400..880 and, from the top, y 140..580.
        var background = painter.Calls[0];
        Assert.Equal(("rounded", 400f, 140f, 480f, 440f), (background.Kind, background.X, background.Y, background.Width, background.Height));
        var title = painter.Texts.Last(t => t.Text == "Settings");
        Assert.Equal((640f - 80f, 156f + 8f), (title.X, title.Y));       // centred in the 56-unit title row
        var options = painter.Text("Options");
        Assert.Equal(140f + 88f + 64f + 28f, options.Y + options.Height / 2f); // centred on the second button
        // The fill covers a quarter of the 448-unit track (0.5 of 0..2); the checkmark is off.
        var fill = painter.Calls.Single(c => c.Color == UIFactory.Accent);
        Assert.Equal((416f, 112f), (fill.X, fill.Width));

        UiScene.Click(runner, new Vector2(640f, 720f - (140f + 88f + 64f + 28f)));   // Options
        UiScene.Click(runner, new Vector2(416f + 448f * 0.75f, 140f + 96f + 12f));    // three quarters along the slider
        UiScene.Click(runner, new Vector2(640f, 140f + 24f + 20f));                   // the toggle's caption

        Assert.Equal(["Options"], clicks);
        Assert.Equal(1.5f, slider.Value, 4);
        Assert.True(toggle.IsOn);
        painter.Clear();
        runner.World.UI.Draw(painter);
        Assert.Equal(2, painter.Calls.Count(c => c.Color == UIFactory.Accent)); // fill and checkmark
    }
}
