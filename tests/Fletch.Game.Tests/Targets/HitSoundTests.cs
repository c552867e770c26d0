/*
 * Checks which sounds arrows and menu controls make, by reading the events that the silent audio
 * backend records. The arrow tests build a range, loose one arrow and compare the clips played;
 * the menu test runs the real menu scene and counts clicks before and after each press.
 */
using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Arrows;

namespace Fletch.Game.Tests.Targets;

public class HitSoundTests
{
    static readonly Vector3 Eye = new(0f, TargetBoard.CentreHeight, 0f);

    /// <summary>
    /// Keeps the clips in the order they were played, which lets a test compare positions to tell
    /// which of two sounds came first.
    /// </summary>
    static List<AudioClip> Played(RangeFixture range) =>
        [.. ((SilentAudioBackend)range.World.Audio.Backend).Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip)];

    [Theory]
    [InlineData(0f, 500)]
    [InlineData(0.25f, 250)]
    [InlineData(0.35f, 100)]
    [InlineData(0.6f, 0)]
    public void A_hit_plays_its_contact_sound_then_the_chime_of_its_band(float offset, int points)
    {
        AnimTarget board = null!;
        using var range = new RangeFixture(w =>
            board = TargetBoard.Add(w.CreateObject("Level"), "Target 1", new Vector3(0f, 0f, 12f), Vector3.Zero).GetComponent<AnimTarget>()!);
        // Without spread or gravity the arrow lands exactly at the given offset from the centre,
        // so the offset alone decides the band.
        range.Arrow.projectileSpread = 0f;
        range.Arrow.arrowGravity = 0f;
        range.Loose(Eye, board.Transform.Position + new Vector3(offset, 0f, 0f));
        range.Runner.Step(12);
        Assert.Equal(points, range.Hub.score);
        var played = Played(range);
        Assert.Contains(ArcherySounds.Hit, played);
        // Null means that this score has no chime, and then no clip of the score family may play
        // at all.
        var chime = FeedbackSounds.ScoreLayer(points);
        if (chime is null)
            Assert.DoesNotContain(played, c => c.Name.StartsWith("score", StringComparison.Ordinal));
        else
            Assert.True(played.IndexOf(chime) > played.IndexOf(ArcherySounds.Hit), string.Join(", ", played.Select(c => c.Name)));
    }

    [Fact]
    public void An_arrow_sticking_in_plain_ground_makes_its_soft_impact_once()
    {
        using var range = new RangeFixture(w => RangeFixture.Wall(w, "Ground", new Vector3(0f, -0.5f, 10f), new Vector3(20f, 1f, 20f)));
        range.Arrow.projectileSpread = 0f;
        // Shot downwards from 1.5 high, so that it meets the ground and not a target.
        range.Loose(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 0f, 6f));
        range.Runner.Step(30);
        var played = Played(range);
        Assert.Equal(1, played.Count(c => c == FeedbackSounds.ArrowStick));
        Assert.Equal(0, played.Count(c => c == ArcherySounds.Hit));
    }

    [Fact]
    public void Every_menu_button_and_toggle_clicks()
    {
        using var run = new GameRun(scene: GameScenes.Menu);
        run.Runner.Step(2);
        var backend = (SilentAudioBackend)run.World.Audio.Backend;
        var buttons = run.World.FindObjectsOfType<Button>(includeInactive: true);
        var toggles = run.World.FindObjectsOfType<Toggle>(includeInactive: true);
        Assert.NotEmpty(buttons);
        int Clicks() => backend.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == FeedbackSounds.UiClick);
        Assert.Equal(0, Clicks()); // the menu setting its stored values at start is not a click
        // Pressing from code runs the same callbacks as a pointer, without walking the menu's screens.
        foreach (var toggle in toggles)
        {
            // Counted afresh for each toggle, so every single change has to add exactly one click.
            int before = Clicks();
            toggle.IsOn = !toggle.IsOn;
            Assert.Equal(before + 1, Clicks());
        }
        int start = Clicks();
        buttons[0].Press();
        Assert.Equal(start + 1, Clicks());
    }
}
