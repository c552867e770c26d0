/*
 * Draws the demo scene in a hidden window and checks its sample panel by pixel colour, then drives
 * the button with scripted pointer input. Expected places come from the UI rectangles' screen
 * positions, so the layout can move without new coordinates here. The press is confirmed through
 * the world's log, which is collected from before the first frame.
 */
using System.Numerics;
using Fletch.Engine.UI;
using Fletch.Game.Scenes;
using static Fletch.RaylibBackend.Tests.HiddenWindow;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class SamplePanelWindowTests
{
    [WindowFact]
    public void The_sample_panel_draws_over_the_range_and_its_button_answers_the_pointer()
    {
        using var window = new HiddenWindow(DemoScene.Build);
        var lines = new List<string>();
        window.World.Log.LineWritten += (_, line) => lines.Add(line);
        var frame = window.Draw(frames: 3);

        var button = window.World.Find("ShootButton")!.GetComponent<UIRect>()!;
        var centre = button.ScreenPosition + button.ScreenSize / 2f;
        // Pixels are read with row 0 at the bottom, as the UI places them.
        var face = frame.GetPixel((int)centre.X + 100, (int)centre.Y);
        AssertNear(UIFactory.ControlColor, face, 0.06f, "button face");
        var panel = window.World.Find("SamplePanel")!.GetComponent<UIRect>()!;
        var corner = frame.GetPixel((int)(panel.ScreenPosition.X + 12), (int)(panel.ScreenPosition.Y + 60));
        Assert.True(corner.R < 0.35f && corner.G < 0.35f, $"panel background is {corner}");
        int gold = 0;
        var title = window.World.Find("SamplePanel/Title") ?? window.World.Find("Title")!;
        var titleRect = title.GetComponent<UIRect>()!;
        // Counts pixels near the accent colour over the title's rectangle, since which ones the
        // letters cover is not fixed; more than 100 must match.
        for (int y = (int)titleRect.ScreenPosition.Y; y < titleRect.ScreenPosition.Y + titleRect.ScreenSize.Y; y++)
            for (int x = (int)titleRect.ScreenPosition.X; x < titleRect.ScreenPosition.X + titleRect.ScreenSize.X; x++)
                if (Near(UIFactory.Accent, frame.GetPixel(x, y), 0.1f)) gold++;
        Assert.True(gold > 100, $"only {gold} gold title pixels");

        var input = window.Runner.Input;
        input.Pointer = centre;
        // The frame compared is the second one drawn after the pointer moves, at the same spot the
        // face colour was read.
        window.Draw();
        var hovered = window.Draw();
        Assert.NotEqual(face, hovered.GetPixel((int)centre.X + 100, (int)centre.Y)); // highlighted under the pointer
        // Press and lift fall in separate frames, so one frame runs with the button down and the
        // next sees it released.
        input.Press();
        window.Draw();
        input.Lift();
        window.Draw();
        Assert.Contains(lines, l => l.EndsWith("info: button Shoot pressed"));
    }
}
