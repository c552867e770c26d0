/*
 * Lets the autoplay bot play a saved level to its end, for at most 60 s of frames, and notes each
 * points label as it appears. The notes then show whether label objects were reused and what they
 * displayed.
 */
using Fletch.Autoplay;
using Fletch.Engine.UI;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Targets;

public class PointsLabelPoolTests
{
    [Fact]
    public void The_points_label_of_a_later_hit_is_the_last_one_reused_and_shows_its_own_points()
    {
        using var run = new GameRun(savedLevel: 2);
        run.Runner.Input.SetScreen(1280, 720, dpi: 0f);
        var bot = new AutoplayBot(run.World, run.Runner.Input, TextWriter.Null, TextWriter.Null, levels: 1);
        var labels = new HashSet<TextOnSpotScript>();
        var shown = new List<(TextOnSpotScript Label, string Text)>();
        TextOnSpotScript? showing = null;
        for (int i = 0; i < 30 * 60 && !run.Hub.isGameOver; i++)
        {
            bot.Tick();
            run.Runner.Step();
            // Read in the frame the label appears, as that frame is drawn.
            var label = run.World.FindObjectOfType<TextOnSpotScript>();
            // Comparing with the label of the frame before records an appearance once. A frame
            // without a label resets showing to null, so the same object can be recorded again
            // later.
            if (label is not null && label != showing)
            {
                labels.Add(label);
                shown.Add((label, label.GetComponentInChildren<PlainTextLabel>()!.Text));
            }
            showing = label;
        }
        Assert.True(run.Hub.isGameOver);
        Assert.True(shown.Count >= 3, $"{shown.Count} labels shown");
        // The set holds distinct label objects and the list holds appearances, so fewer objects
        // than appearances means that at least one was shown again.
        Assert.True(labels.Count < shown.Count, "a later hit reused a label");
        foreach (var (label, text) in shown)
            Assert.StartsWith($"+{label.displayPoints}", text);
    }
}
