using Fletch.Engine.Services;
using Fletch.Game.Content;
using Fletch.Game.Hud;
using Fletch.Game.Level;
using Fletch.Game.Progress;
using Xunit;

namespace Fletch.Game.Tests.Hud;

public class ResultsTests
{
    // Level index 0 with 4 targets: hit them all with 5 shots and 3400 points, 1:12.8 on the clock.
    static GameRun WinFirstLevelWithFourTargets(int savedLevel = 0, int totalScore = 0, int? highScore = null, int levelCount = 20)
    {
        var run = new GameRun(savedLevel: savedLevel, totalScore: totalScore, highScore: highScore);
        var levels = run.OwnLevels();
        levels.levelToLoad.RemoveRange(levelCount, levels.levelToLoad.Count - levelCount);
        levels.levelToLoad[levels.currentLevel].GetComponent<LevelObject>()!.targetsTotal = 4;
        run.Runner.Step();
        var hub = run.Hub;
        hub.shotsFired = 5;
        var clock = hub.countdownTimer!;
        clock.Enabled = false; // hold the clock where we put it
        clock.Minutes = 1f;
        clock.Seconds = 12.8f;
        for (int i = 0; i < 4; i++) run.Hit();
        hub.score = 3400; // the HUD's per-hit points are tested on their own
        return run;
    }

    [Fact]
    public void A_won_level_fills_the_results_and_saves_progress()
    {
        using var run = WinFirstLevelWithFourTargets(totalScore: 100);
        Assert.True(run.Hub.isGameOver);
        Assert.Null(run.World.Find("Player"));                      // the rig hides at once
        run.Runner.StepSeconds(1.9f);
        Assert.Equal("0", run.Label("TotalScoreDinamic"));          // not yet
        run.Runner.StepSeconds(0.2f);
        Assert.Equal("3400", run.Label("ScoreDinamic"));
        Assert.Equal("80%", run.Label("AccuracyDinamic"));
        Assert.Equal("2400", run.Label("BonusAccuracy"));
        Assert.Equal("1:12", run.Label("TimeLeftDinamic"));
        Assert.Equal("1440", run.Label("BonusTimeDinamic"));
        Assert.Equal(7240, run.Hub.totalLevelScore);
        Assert.Equal("7240", run.Label("TotalScoreDinamic"));
        Assert.Equal(7240, run.World.SaveFile.Load("TotalScore"));  // starting at index 0 cleared the old 100
        Assert.Equal(1, run.World.SaveFile.Load("CurrentLevel"));
        run.Runner.StepSeconds(1f);
        Assert.Equal(1f, run.Group("GameOverPanel").Alpha);
        Assert.True(run.Group("GameOverPanel").BlocksInput);
        Assert.Equal(0f, run.Group("Panel").Alpha);
        Assert.True(run.World.Find("NextLevelButton") is not null);
    }

    [Fact]
    public void A_level_has_one_outcome_late_raises_after_a_win_change_nothing()
    {
        using var run = WinFirstLevelWithFourTargets();
        run.Runner.StepSeconds(2.1f);
        run.Hit();                                   // an arrow still in flight
        run.Hub.isGameLost = true;                   // the time check at 0:00
        run.Hub.CallGameOverEvent();
        run.Runner.StepSeconds(3f);
        Assert.Equal(1, run.World.SaveFile.Load("CurrentLevel"));
        Assert.Equal(7240, run.World.SaveFile.Load("TotalScore"));
        Assert.Equal(0f, run.Group("LosePanel").Alpha);
    }

    [Fact]
    public void A_lost_level_shows_the_lose_panel_saves_nothing_and_logs_once()
    {
        using var run = new GameRun(savedLevel: 3, totalScore: 5000, highScore: 9000);
        var lines = new List<string>();
        run.World.Log.LineWritten += (_, line) => lines.Add(line);
        run.Runner.Step();
        var clock = run.Hub.countdownTimer!;
        clock.Minutes = 0f;
        clock.Seconds = 0.5f;
        run.Runner.StepSeconds(1f);
        Assert.True(run.Hub.isGameLost);
        Assert.Equal(0f, run.Group("LosePanel").Alpha);
        run.Runner.StepSeconds(1.6f);
        Assert.Equal(1f, run.Group("LosePanel").Alpha);
        run.Hit(); // a late hit shows it again and saves nothing
        run.Runner.StepSeconds(2f);
        Assert.Equal((3, 5000, 9000), (run.World.SaveFile.Load("CurrentLevel"), run.World.SaveFile.Load("TotalScore"), run.World.SaveFile.Load("HighScore")));
        Assert.Single(lines, l => l.EndsWith("info: level 4 lost"));
        // Only the store's start report of the seeded high score: the lost level reports nothing.
        Assert.Equal(9000, Assert.Single(MobileServices.For(run.World).GameServices.GetScores(OnlineIds.Leaderboard)).Score);
    }

    [Theory]
    [InlineData(10000, true)]   // beaten: marker shown, reported once
    [InlineData(17240, false)]  // equal: nothing
    public void The_final_level_wraps_the_saved_level_and_checks_the_high_score(int highScore, bool beaten)
    {
        using var run = WinFirstLevelWithFourTargets(savedLevel: 19, totalScore: 10000, highScore: highScore);
        run.Runner.StepSeconds(3f);
        Assert.Equal(0, run.World.SaveFile.Load("CurrentLevel"));
        Assert.Equal(17240, run.World.SaveFile.Load("TotalScore"));
        Assert.Equal(beaten ? 17240 : highScore, run.World.SaveFile.Load("HighScore"));
        Assert.Equal(beaten ? 1f : 0f, run.Group("NewHighscore").Alpha);
        Assert.Null(run.World.Find("NextLevelButton"));
        var reports = MobileServices.For(run.World).GameServices.GetScores(OnlineIds.Leaderboard);
        // The seeded high score had never been reported: the store's start reports it once, then the results add theirs.
        Assert.Equal(beaten ? 2 : 1, reports.Count);
        Assert.Equal(run.World.SaveFile.Load("HighScore"), reports[0].Score);
    }

    [Theory]
    [InlineData(20, 18, 19, true)]  // the game's list: index 18 moves the run on
    [InlineData(20, 19, 0, false)]  // its last entry is the final level
    [InlineData(5, 3, 4, true)]     // a shorter list ends at its own last entry
    [InlineData(5, 4, 0, false)]
    public void The_final_level_is_the_last_entry_of_the_level_list(int levelCount, int savedLevel, int savedAfter, bool nextLevelOffered)
    {
        using var run = WinFirstLevelWithFourTargets(savedLevel: savedLevel, levelCount: levelCount);
        run.Runner.StepSeconds(3f);
        Assert.Equal(savedAfter, run.World.SaveFile.Load("CurrentLevel"));
        Assert.Equal(nextLevelOffered, run.World.Find("NextLevelButton") is not null);
    }

    [Fact]
    public void With_no_shot_counted_accuracy_is_zero_and_nothing_wraps_negative()
    {
        using var run = new GameRun();
        run.Runner.Step();
        var results = run.Hub.GetComponent<GameManager_GameOver>()!;
        results.CalculateAccuracy();
        Assert.Equal("0%", run.Label("AccuracyDinamic"));
        Assert.Equal("0", run.Label("BonusAccuracy"));
        Assert.Equal(0f, results.accuracyBonus);
    }

    [Theory]
    [InlineData(3, 3, "100%", "3000")]
    [InlineData(2, 3, "67%", "2001")]
    [InlineData(1, 8, "12%", "375")]   // 12.5 rounds to even; 125 × 3
    public void Accuracy_rounds_as_the_results_show_it(int targets, int shots, string shown, string bonus)
    {
        using var run = new GameRun();
        var levels = run.OwnLevels();
        levels.levelToLoad[0].GetComponent<LevelObject>()!.targetsTotal = targets;
        run.Runner.Step();
        run.Hub.shotsFired = shots;
        run.Hub.GetComponent<GameManager_GameOver>()!.CalculateAccuracy();
        Assert.Equal((shown, bonus), (run.Label("AccuracyDinamic"), run.Label("BonusAccuracy")));
    }

    // The stage's best level total rides the level's own save: kept when higher, replaced when
    // beaten, and a damaged (negative) one counts as none.
    [Theory]
    [InlineData(null, 7240, "Best 7,240", 0)]
    [InlineData(9000, 9000, "Best 9,000", 0)]
    [InlineData(5000, 7240, "Best 7,240", 0)]
    [InlineData(-3, 7240, "Best 7,240", 1)]
    public void The_stage_best_is_saved_with_the_outcome_and_shown_on_the_results(int? savedBest, int best, string shown, int warnings)
    {
        using var dir = new Harness.TempDir();
        using var run = new GameRun(savedLevel: 2, dataDirectory: dir.Path);
        if (savedBest is { } b) run.World.SaveFile.Save("StageBest3", b);
        run.World.SaveFile.Save("StageBest2", 123); // another stage's best stays as it is
        run.Runner.Step();
        var hub = run.Hub;
        var clock = hub.countdownTimer!;
        clock.Enabled = false;
        clock.Minutes = 1f;
        clock.Seconds = 12.8f;
        int targets = run.World.FindObjectOfType<LevelObject>()!.targetsTotal;
        Assert.Equal(3, targets);
        hub.shotsFired = targets + 1;
        for (int i = 0; i < targets; i++) run.Hit();
        hub.score = 3550; // + 2250 for 75% accuracy + 1440 for 72 s left: 7240
        run.Runner.StepSeconds(2.1f);
        Assert.Equal(7240, hub.totalLevelScore);
        Assert.Equal(best, run.World.SaveFile.Load("StageBest3"));
        Assert.Equal(123, run.World.SaveFile.Load("StageBest2"));
        Assert.Equal(shown, run.Label("BestScore"));
        Assert.Equal(warnings, run.World.Log.WarningCount);
        // On disk with the level's outcome: the next level and the best in one file.
        var onDisk = new Fletch.Engine.Storage.SaveFile(dir.Path, Fletch.Engine.Diagnostics.Log.Silent());
        Assert.Equal(best, onDisk.Load("StageBest3"));
        Assert.Equal(3, onDisk.Load("CurrentLevel"));
    }
}
