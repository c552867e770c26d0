/*
 * Starts the game on saved values that are out of range, missing or at odds with the leaderboard,
 * and checks what it keeps, writes back and logs. Most cases go through Start, which seeds the
 * save file, settings or leaderboard before the scene loads, because the values are examined
 * during start-up. The overflow case plays a level through GameRun, and the last one calls the
 * sensitivity reader directly.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Services;
using Fletch.Engine.Testing;
using Fletch.Game.Bow;
using Fletch.Game.Level;
using Fletch.Game.Content;
using Fletch.Game.Progress;
using Fletch.Game.Scenes;

namespace Fletch.Game.Tests.Progress;

/// <summary>What the game makes of saved values that are valid JSON but not valid game state.</summary>
public sealed class SavedValueTests
{
    // A world whose files are seeded before the scene loads, with its warning and error lines kept.
    sealed class Start : IDisposable
    {
        public SceneRunner Runner { get; } = new();
        public List<string> Warnings { get; } = [];
        public List<string> Errors { get; } = [];
        public World World => Runner.World;

        public Start(int scene, Action<World> seed)
        {
            // Subscribed before seeding and loading, so that lines logged during either are caught
            // too.
            World.Log.LineWritten += (level, line) =>
            {
                if (level == LogLevel.Warning) Warnings.Add(line);
                if (level == LogLevel.Error) Errors.Add(line);
            };
            World.Settings.SetInt("ShowTut", 1);
            // Runs after the tutorial setting, so a seed may override it, and before the load, so
            // the scene starts with the seeded values already in place.
            seed(World);
            GameScenes.Register(World.Scenes);
            World.Scenes.LoadImmediately(scene);
            Runner.Step(3);
        }

        public void Dispose() => Runner.Dispose();
    }

    [Theory]
    [InlineData("CurrentLevel", 57, 19)]
    [InlineData("CurrentLevel", -4, 0)]
    [InlineData("CurrentLevel", int.MaxValue, 19)]
    [InlineData("TotalScore", -5, 0)]
    [InlineData("HighScore", int.MinValue, 0)]
    public void A_saved_value_outside_the_game_is_clamped_with_one_warning_naming_the_key(string key, int stored, int kept)
    {
        // Levels are held to 0..19 and scores to zero or more: 57 becomes 19 and -5 becomes 0. The
        // warning quotes the stored value, while loading the key afterwards gives the clamped one.
        using var start = new Start(GameScenes.Level, w => w.SaveFile.Save(key, stored));
        Assert.Empty(start.Errors);
        Assert.Contains($"saved {key} {stored}", Assert.Single(start.Warnings));
        Assert.Equal(kept, start.World.SaveFile.Load(key));
        // In the score cases no level is saved, so the game starts at level 0. The label counts
        // from one, so level 19 reads "Stage 20".
        int level = key == "CurrentLevel" ? kept : 0;
        Assert.Equal(level, start.World.Find("LevelManager")!.GetComponent<LevelManager>()!.currentLevel);
        Assert.Equal($"Stage {level + 1}", start.World.Find("LevelText")!.GetComponent<Fletch.Engine.UI.TextElement>()!.Text);
    }

    [Fact]
    public void The_run_total_stops_at_the_largest_int_instead_of_wrapping()
    {
        // The total is already at the top, so a plain sum would wrap with the first points: adding
        // 500 would give -2147483149.
        using var run = new GameRun(savedLevel: 19, totalScore: int.MaxValue, highScore: 0);
        var hub = run.Hub;
        var levels = run.World.Find("LevelManager")!.GetComponent<LevelManager>()!;
        // The number of targets comes from the loaded level, so the loop below completes it
        // whatever its layout.
        int targets = levels.CurrentTemplate!.GetComponent<LevelObject>()!.targetsTotal;
        run.Runner.Step();
        hub.shotsFired = targets;
        for (int i = 0; i < targets; i++) run.Hit(500);
        // Leaves time for the end of the level to add up, save and report the score before the
        // results are read.
        run.Runner.StepSeconds(3f);
        Assert.Equal(int.MaxValue, run.World.SaveFile.Load("TotalScore"));
        Assert.Equal(int.MaxValue, run.World.SaveFile.Load("HighScore"));
        Assert.Equal("2147483647", run.Label("TotalScoreDinamic"));
        Assert.Equal(int.MaxValue, MobileServices.For(run.World).GameServices.GetScores(OnlineIds.Leaderboard)[0].Score);
    }

    [Fact]
    public void A_high_score_the_leaderboard_never_heard_of_is_reported_at_start()
    {
        using var start = new Start(GameScenes.Menu, w => w.SaveFile.Save("HighScore", 5000));
        // The list holds nothing but what was reported in this world, so the single 5000 must have
        // come from the game's own start-up.
        var scores = MobileServices.For(start.World).GameServices.GetScores(OnlineIds.Leaderboard);
        Assert.Equal(5000, Assert.Single(scores).Score);
        Assert.Empty(start.Warnings);
    }

    [Fact]
    public void A_leaderboard_best_above_the_saved_high_score_becomes_the_high_score()
    {
        using var start = new Start(GameScenes.Menu, w =>
        {
            MobileServices.For(w).GameServices.ReportScore(8000, OnlineIds.Leaderboard);
            // The lower score is reported last, so taking the latest entry instead of the best
            // would give 3000.
            MobileServices.For(w).GameServices.ReportScore(3000, OnlineIds.Leaderboard);
        });
        Assert.Equal(8000, start.World.SaveFile.Load("HighScore"));
        // Still the two seeded entries: adopting the leaderboard's best must not report it back as
        // a new score.
        Assert.Equal(2, MobileServices.For(start.World).GameServices.GetScores(OnlineIds.Leaderboard).Count);
    }

    [Fact]
    public void A_high_score_the_leaderboard_agrees_with_is_left_alone()
    {
        using var start = new Start(GameScenes.Menu, w =>
        {
            w.SaveFile.Save("HighScore", 8000);
            MobileServices.For(w).GameServices.ReportScore(8000, OnlineIds.Leaderboard);
        });
        // A second entry here would mean that an equal score had been reported again.
        Assert.Single(MobileServices.For(start.World).GameServices.GetScores(OnlineIds.Leaderboard));
        Assert.Equal(8000, start.World.SaveFile.Load("HighScore"));
    }

    [Theory]
    [InlineData(1e38f, 3f)]
    [InlineData(-5f, 0.2f)]
    [InlineData(float.NaN, 1.2f)]
    public void A_stored_sensitivity_outside_the_slider_is_clamped_once(float stored, float kept)
    {
        // The slider runs from 0.2 to 3. NaN has no nearest end and fails ordinary range
        // comparisons, so it becomes 1.2 instead.
        using var start = new Start(GameScenes.Level, w => w.Settings.SetFloat(TouchSensitivity.Key, stored));
        Assert.Equal(kept, start.World.FindObjectOfType<RotatePlayer>()!.Sensitivity);
        // The corrected value is stored too, so a later read finds it in range and has nothing to
        // warn about.
        Assert.Equal(kept, start.World.Settings.GetFloat(TouchSensitivity.Key));
        Assert.Contains(TouchSensitivity.Key, Assert.Single(start.Warnings));
    }

    [Fact]
    public void No_stored_sensitivity_reads_as_zero_so_the_view_does_not_turn()
    {
        using var dir = new Harness.TempDir();
        var settings = new Fletch.Engine.Storage.SettingsStore(dir.Path, Log.Silent());
        // A missing key skips the clamp, which would have raised 0 to 0.2, and reading it must not
        // create the key.
        Assert.Equal(0f, TouchSensitivity.Read(settings, Log.Silent()));
        Assert.False(settings.HasKey(TouchSensitivity.Key));
    }
}
