/*
 * Checks three things in a level: the ring cues and the hit label, the view turned by the right
 * stick, and the assist mark that reaches the leaderboard. Each test seeds settings or a saved
 * level before the run starts, then steps frames and reads scene objects, settings or scores back.
 */
using System.Numerics;
using Fletch.Engine.Services;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Targets;
using Xunit;

namespace Fletch.Game.Tests.Options;

public class RingCueAndPadTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ring_cues_show_the_values_and_patterns_and_the_hit_label_names_the_band(bool cues)
    {
        using var shot = new AimedShot(s => { if (cues) s.SetInt(SettingsKeys.RingCues, 1); });
        var marks = shot.World.FindObjectOfType<RingCues>()!.marks!;
        Assert.Equal(cues, marks.ActiveSelf);
        if (cues)
        {
            string[] parts = ["Value500", "Value250", "Value100", "Spoke", "Dot", "Circle"];
            foreach (var part in parts) Assert.NotNull(marks.Transform.Find(part));
        }
        shot.Draw();
        Assert.NotNull(shot.Loose());
        // The arrow has to fly and strike first, and a label that exists but has no text yet is
        // not enough.
        shot.Run.Runner.StepUntil(() => shot.World.FindObjectOfType<TextOnSpotScript>() is { textLabel.Text.Length: > 0 }, 30);
        var label = shot.World.FindObjectOfType<TextOnSpotScript>()!;
        int points = label.displayPoints;
        Assert.True(points > 0, "the aimed shot scores");
        string expected = "+" + points + (cues ? " " + RingCues.BandWord(points) : "");
        Assert.Equal(expected, label.textLabel!.Text);
    }

    [Fact]
    public void The_right_stick_turns_the_view_within_the_mouse_schemes_bounds()
    {
        using var run = new GameRun(savedLevel: 1);
        run.Runner.Step(40);
        var body = run.World.Find("PlayerBody")!.Transform;
        var view = run.World.Find("FirstPersonCharacter")!.Transform;
        float startYaw = body.LocalEulerAngles.Y;
        run.Runner.Input.ConnectGamepad();
        run.Runner.Input.RightStick = new Vector2(1f, 0f);
        run.Runner.Step(3);
        // Three steps of 3° make 9°. The range allows 2° either way, less than one step, so a
        // missing or extra step fails.
        float turned = body.LocalEulerAngles.Y - startYaw;
        Assert.InRange(turned, 7f, 11f);                     // 90° a second for 0.1 s
        run.Runner.Input.RightStick = new Vector2(1f, 1f);
        // Two seconds at that speed would go far beyond both bounds, so the view must stop at 40°
        // sideways and 35° up. The upward angle reads as 325 because it is given within 0 to 360.
        run.Runner.StepSeconds(2f);
        Assert.Equal(40f, body.LocalEulerAngles.Y - startYaw, 2);
        Assert.Equal(360f - 35f, view.LocalEulerAngles.X, 2);   // up is a negative turn about X
        run.Runner.Input.RightStick = new Vector2(0.1f, 0f);   // inside the dead zone: still
        run.Runner.Step(5);
        Assert.Equal(40f, body.LocalEulerAngles.Y - startYaw, 2);
    }

    [Fact]
    public void A_run_with_the_assist_reaches_the_leaderboard_marked_and_a_new_run_starts_unmarked()
    {
        using (var assisted = new GameRun(savedLevel: 19, totalScore: 10000, highScore: 0,
            settings: s => s.SetInt(SettingsKeys.ArcPreview, 1)))
        {
            var levels = assisted.OwnLevels();
            // One target is enough here, so the single hit ends the level.
            levels.levelToLoad[levels.currentLevel].GetComponent<LevelObject>()!.targetsTotal = 1;
            assisted.Runner.Step();
            assisted.Hub.shotsFired = 1;
            assisted.Hit(500);
            assisted.Runner.StepSeconds(3f);
            var games = MobileServices.For(assisted.World).GameServices;
            var best = games.GetScores(OnlineIds.Leaderboard)[0];
            // The total starts at the seeded 10000, so a higher score shows that this level's
            // points were added.
            Assert.True(best.Score > 10000);
            Assert.True(best.Assisted);
        }

        // Seeds the mark an earlier run would leave; the first frame of a new run has to clear it.
        using var fresh = new GameRun(settings: s => s.SetInt(SettingsKeys.AssistedRun, 1));
        fresh.Runner.Step();
        Assert.Equal(0, fresh.World.Settings.GetInt(SettingsKeys.AssistedRun));
    }
}
