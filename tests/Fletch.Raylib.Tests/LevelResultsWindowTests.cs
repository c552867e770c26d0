/*
 * Wins a level by driving its GameManager directly, then checks the results panel both in the
 * scene's objects and in the drawn pixels. The clock is sped up so that the delayed panel opens
 * within a few frames, and one frame read back at the end serves the colour checks.
 */
using Fletch.Engine.UI;
using Fletch.Game.Level;
using Fletch.Game.Scenes;
using static Fletch.RaylibBackend.Tests.HiddenWindow;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class LevelResultsWindowTests
{
    [WindowFact]
    public void The_results_panel_shows_all_six_values_over_the_faded_hud()
    {
        using var window = new HiddenWindow(world =>
        {
            world.Settings.SetInt("ShowTut", 1);
            LevelScene.Build(world);
        });
        window.Draw(frames: 2);
        var world = window.World;
        var hub = world.Find("GameManager")!.GetComponent<GameManager>()!;
        // Two shots and the single hit reported below make the 50% accuracy checked later.
        hub.shotsFired = 2;
        hub.score = 1500;
        hub.CallHitTargetEvent();
        hub.targetsTotalDestroyed++;           // level 1 has one target: this hit won it
        Assert.True(hub.isGameOver);
        // At eight times speed those 2 s take a quarter of a second of real time.
        world.Clock.TimeScale = 8f;            // the results open 2 s of game time later
        var frame = window.Draw(frames: 40);
        SaveWhenAsked(window, "results.png");

        string[] values = ["ScoreDinamic", "AccuracyDinamic", "BonusAccuracy", "TimeLeftDinamic", "BonusTimeDinamic", "TotalScoreDinamic"];
        foreach (var name in values)
            Assert.False(string.IsNullOrEmpty(world.Find(name)!.GetComponent<TextElement>()!.Text), name);
        Assert.Equal("50%", world.Find("AccuracyDinamic")!.GetComponent<TextElement>()!.Text);
        var results = world.Find("GameOverPanel")!.GetComponent<UIRect>()!;
        // The panel must be fully opaque before its colours are judged, as a half-faded one would
        // mix with the scene behind.
        Assert.Equal(1f, world.Find("GameOverPanel")!.GetComponent<FadeGroup>()!.Alpha);

        // The total row's value is drawn in gold on the dark panel.
        var total = world.Find("TotalScoreDinamic")!.GetComponent<UIRect>()!;
        // Screen rectangles and the frame both count rows from the bottom, so the total's box
        // indexes the pixels directly.
        int gold = 0;
        for (int y = (int)total.ScreenPosition.Y; y < total.ScreenPosition.Y + total.ScreenSize.Y; y++)
            for (int x = (int)total.ScreenPosition.X; x < total.ScreenPosition.X + total.ScreenSize.X; x++)
                if (Near(UIFactory.Accent, frame.GetPixel(x, y), 0.12f)) gold++;
        Assert.True(gold > 40, $"only {gold} gold pixels in the total");
        // Ten pixels in from the left edge at half height, a spot that should show the panel's
        // bare face.
        var inside = frame.GetPixel((int)results.ScreenPosition.X + 10, (int)(results.ScreenPosition.Y + results.ScreenSize.Y / 2));
        Assert.True(inside.R < 0.4f && inside.G < 0.4f, $"the panel is {inside}");
    }

    // Set FLETCH_TEST_SHOTS to a directory to keep the pictures these tests look at.
    static void SaveWhenAsked(HiddenWindow window, string name)
    {
        var dir = Environment.GetEnvironmentVariable("FLETCH_TEST_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        window.Host.SaveScreenshot(Path.Combine(dir, name));
    }
}
