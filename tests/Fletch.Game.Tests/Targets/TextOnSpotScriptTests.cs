/*
 * Checks what a floating score label shows, how it rises and when it removes itself. Floating
 * builds a one-label scene with the given settings and returns its runner, which the calling test
 * must dispose; the tests then step 0.1 s frames and compare the label with values worked out by
 * hand.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;
using Fletch.Game.Targets;
using Xunit;

namespace Fletch.Game.Tests.Targets;

public class TextOnSpotScriptTests
{
    // A floating label at 2 m up, its text on a child, stepped at 0.1 s a frame.
    static (SceneRunner Runner, SceneObject Label, PlainTextLabel? Text) Floating(string? displayText, int points, float speed,
        float destroyAfter, bool withLabel = true)
    {
        SceneObject label = null!;
        PlainTextLabel? text = null;
        var runner = new SceneRunner(world =>
        {
            label = world.CreateObject("Label");
            label.Transform.Position = new Vector3(1f, 2f, 3f);
            // The starting text is a known value, so a test can tell an untouched label from one
            // the script wrote to. Without a label, text stays null in the returned tuple.
            if (withLabel) text = label.AddChild("Text").AddComponent<PlainTextLabel>(t => t.Text = "template text");
            label.AddComponent<TextOnSpotScript>(s =>
            {
                s.displayText = displayText;
                s.displayPoints = points;
                s.speed = speed;
                s.destroyAfter = destroyAfter;
            });
        }) { FrameSeconds = 0.1f };
        return (runner, label, text);
    }

    [Theory]
    [InlineData(null, 250, "+250")]
    [InlineData("Bullseye", 500, "+500")]     // points above 0 win over the text
    [InlineData("Bullseye", 0, "Bullseye")]
    [InlineData("Bullseye", -5, "Bullseye")]
    [InlineData(null, 0, "template text")]    // neither: the label keeps the template's text
    [InlineData("", 0, "template text")]
    public void The_label_shows_the_points_or_the_text(string? displayText, int points, string shown)
    {
        var (runner, _, text) = Floating(displayText, points, 0f, 5f);
        using var _ = runner;
        runner.Step();
        Assert.Equal(shown, text!.Text);
    }

    [Fact]
    public void It_drifts_up_in_world_space_and_is_gone_once_its_time_is_past()
    {
        // Two frames at speed 0.5 lift the label by 0.5 * 0.2 = 0.1, from 2 to 2.1, and leave 0.05
        // s of its 0.25 s.
        var (runner, label, _) = Floating(null, 100, 0.5f, 0.25f);
        using var _ = runner;
        runner.Step(2);
        Assert.Equal(new Vector3(1f, 2.1f, 3f), label.Transform.Position);
        Assert.False(label.IsDestroyed);
        runner.Step(); // 0.3 s: below zero, removed at the end of the frame
        Assert.True(label.IsDestroyed);
    }

    /// <summary>
    /// One frame takes 0.1 s off the lifetime: 0 becomes -0.1 and the object goes, while 0.15
    /// leaves 0.05 and it stays. The countdown has to run even though there is no text to show.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.15f, false)]
    public void A_lifetime_of_0_ends_in_the_first_frame_even_without_a_label(float destroyAfter, bool goneAfterOne)
    {
        var (runner, label, _) = Floating(null, 100, -1f, destroyAfter, withLabel: false);
        using var _ = runner;
        runner.Step();
        Assert.Equal(goneAfterOne, label.IsDestroyed);
        Assert.Equal(new Vector3(1f, 2f, 3f), label.Transform.Position); // no drift at a speed of 0 or less
    }
}
