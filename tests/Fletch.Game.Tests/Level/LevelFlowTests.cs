/*
 * Follows a level from scene load to its end: spawning, tutorial panels, the hub's events, the end
 * on the last target, and the progress kept in the save and the settings. Most tests build a
 * LevelFixture, change templates or handlers, call Runner.Step for the first frame and then read
 * the result. What a test seeds through the extra callback is written while the scene is being
 * built, before that first frame.
 */
using Fletch.Engine.Core;
using Fletch.Game.Level;
using Fletch.Game.Progress;
using Xunit;

namespace Fletch.Game.Tests.Level;

public class LevelFlowTests
{
    /// <summary>
    /// A total of 0 does not end the level by itself: the check comes with a hit, so the first hit
    /// ends it, just as with a total of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void The_level_ends_on_the_hit_that_reaches_its_target_total(int targets, int hitsToEnd)
    {
        using var level = new LevelFixture([targets]);
        level.Runner.Step();
        int overs = 0;
        level.Hub.GameOverEvent += () => overs++;
        for (int hit = 1; hit <= hitsToEnd; hit++)
        {
            // Checked before each hit, so ending too soon fails too: with 3 targets the level must
            // still be open after the second hit.
            Assert.False(level.Hub.isGameOver);
            level.Hit();
        }
        Assert.True(level.Hub.isGameOver);
        Assert.Equal(1, overs);
        Assert.Equal(hitsToEnd, level.Hub.targetsTotalDestroyed);
    }

    [Fact]
    public void Handlers_run_in_order_twice_when_added_twice_and_removing_an_absent_one_changes_nothing()
    {
        using var level = new LevelFixture([5]);
        var calls = new List<string>();
        GameManagerEventHandler a = () => calls.Add("a"), b = () => calls.Add("b");
        var hub = level.Hub;
        // Removing a handler that was not added leaves the list empty. The adds then make a, b, a;
        // the first removal of b leaves a, a, and the second finds nothing to take.
        hub.RestartLevelEvent -= a;
        hub.RestartLevelEvent += a;
        hub.RestartLevelEvent += b;
        hub.RestartLevelEvent += a;
        hub.RestartLevelEvent -= b;
        hub.RestartLevelEvent -= b;
        hub.CallRestartLevelEvent();
        Assert.Equal(["a", "a"], calls);
    }

    [Fact]
    public void Game_over_without_listeners_does_nothing_at_all()
    {
        using var level = new LevelFixture([5]);
        var hub = level.Hub;
        hub.GetComponent<GameManagerToggleMenu>()!.Enabled = false; // its handler is the only listener
        hub.CallGameOverEvent();
        // The flag stays false although the event was called, so code that relies on isGameOver
        // needs at least one listener on GameOverEvent.
        Assert.False(hub.isGameOver);
    }

    [Fact]
    public void The_level_spawns_at_its_own_position_with_the_template_rotation()
    {
        // Saved level 1 picks the second template, the one with 4 targets, hence the name Level4
        // below.
        using var level = new LevelFixture([2, 4], savedLevel: 1);
        var template = level.Levels.levelToLoad[1];
        // Set after the scene has loaded but before the first step, which is when the level
        // spawns. The position comes from the LevelObject's pos, the rotation from the template's
        // transform.
        template.GetComponent<LevelObject>()!.pos = new(3, 0, 40);
        template.Transform.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        level.Runner.Step();
        var spawned = level.Levels.SpawnedLevel!;
        Assert.Equal("Level4", spawned.Name);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 40), spawned.Transform.Position);
        Assert.Equal(template.Transform.Rotation, spawned.Transform.Rotation);
        Assert.Equal(1, level.Levels.currentLevel);
    }

    [Theory]
    [InlineData(0, false, true, false)]   // first play ever: the how-to-play panel
    [InlineData(6, false, true, true)]    // index 6 on a fresh install: both
    [InlineData(6, true, false, true)]    // index 6 later: the helmet tutorial only
    [InlineData(3, true, false, false)]
    public void Tutorial_panels_follow_their_keys(int savedLevel, bool playedBefore, bool howToPlay, bool helmets)
    {
        // Twenty entries, so that index 6 exists in the list.
        using var level = new LevelFixture(Enumerable.Repeat(1, 20).ToArray(), savedLevel, extra: w =>
        {
            if (playedBefore) w.Settings.SetInt("ShowTut", 1);
        });
        level.Runner.Step();
        Assert.Equal(howToPlay, level.World.Find("HowToPlay") is not null);
        Assert.Equal(helmets, level.World.Find("Helmets") is not null);
        Assert.True(level.World.Settings.HasKey("ShowTut"));
        // The helmet key is written at index 6 and not at the other indexes tried, while ShowTut
        // exists after each case.
        Assert.Equal(savedLevel == 6, level.World.Settings.HasKey("ShowHelmetTut"));
    }

    [Fact]
    public void Starting_at_level_0_clears_the_run_total_and_a_later_level_keeps_it()
    {
        var dir = Directory.CreateTempSubdirectory("fletch-level-").FullName;
        try
        {
            // No step is run: the seeded 900 is already cleared when the constructor returns. Each
            // fixture is disposed before the next one opens the same folder, and both before the
            // folder is deleted.
            using (var first = new LevelFixture([1], dataDirectory: dir, extra: w => w.SaveFile.Save("TotalScore", 900)))
                Assert.Equal(0, first.World.SaveFile.Load("TotalScore"));
            using (var later = new LevelFixture([1, 1, 1], savedLevel: 2, dataDirectory: dir, extra: w => w.SaveFile.Save("TotalScore", 900)))
                Assert.Equal(900, later.World.SaveFile.Load("TotalScore"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_hub_paces_at_30_without_vsync_and_unfreezes_time()
    {
        using var level = new LevelFixture([1]);
        // Read without a step, so these values must be in place as soon as the scene has loaded.
        Assert.Equal((0, 30, 1f), (level.World.Clock.VSyncCount, level.World.Clock.TargetFrameRate, level.World.Clock.TimeScale));
    }

    [Fact]
    public void Progress_store_creates_its_keys_on_a_fresh_install_and_stays_single_across_reloads()
    {
        using var level = new LevelFixture([1]);
        level.Runner.Step();
        var save = level.World.SaveFile;
        Assert.True(save.Exists("CurrentLevel") && save.Exists("TotalScore") && save.Exists("HighScore"));
        var first = PlayerStats.Instance!;
        first.CurrentLevel = 4;
        // The reload runs Build again and adds a second PlayerStats; the checks below want the
        // first one to remain, alone and with its level of 4.
        level.World.Scenes.Load(1);
        level.Runner.Step(2);
        Assert.Same(first, PlayerStats.Instance);
        Assert.Single(level.World.FindObjectsOfType<PlayerStats>());
        Assert.Equal(4, PlayerStats.Instance!.CurrentLevel);
        Assert.Equal(4, save.Load("CurrentLevel"));
    }

    [Fact]
    public void Tournament_keys_read_0_when_absent_and_create_nothing()
    {
        using var level = new LevelFixture([1], extra: w => w.CreateObject("Keys").AddComponent<TournamentKeysManager>());
        var keys = TournamentKeysManager.Instance!;
        Assert.Equal(0, keys.TotalScoreTournment2);
        Assert.False(level.World.Settings.HasKey("TotalScoreTournment2"));
        // Writing 0 creates the key, though it reads the same as an absent one; HasKey is what
        // tells the two apart.
        keys.TotalScoreTournment1 = 0;
        Assert.True(level.World.Settings.HasKey("TotalScoreTournment1"));
    }
}
