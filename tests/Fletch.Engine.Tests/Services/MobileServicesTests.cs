/*
 * Checks that scores and achievements persist between launches, and that missing or damaged data
 * and failing callbacks do not stop the services. Run stands for one launch of the game: it opens
 * a world on a given directory, fixes the clock and starts the services. Two runs on the same
 * directory imitate a restart. The last two tests do without it, one on a runner's own directory
 * and one on a world with no directory.
 */
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Services;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Services;

public class MobileServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets an empty directory,
    /// and Dispose removes it with its contents.
    /// </summary>
    readonly string directory = Directory.CreateTempSubdirectory("fletch-services-").FullName;

    public void Dispose() => Directory.Delete(directory, true);

    // One run of the game on the shared data directory.
    sealed class Run : IDisposable
    {
        public readonly SceneRunner Runner;
        public readonly MobileServices Services;
        public readonly List<(LogLevel Level, string Line)> Lines = [];

        public Run(string directory, DateTimeOffset now)
        {
            Runner = new SceneRunner(_ => { }, dataDirectory: directory);
            // The listener is attached before Initialize, because warnings about the saved file
            // are written while it loads.
            Runner.World.Log.LineWritten += (level, line) => Lines.Add((level, line));
            Services = MobileServices.For(Runner.World);
            Services.Now = () => now;
            Services.Initialize();
            Services.GameServices.Initialize(); // as the menu does: the facade, then its sign-in
        }

        public void Dispose() => Runner.Dispose();
    }

    static readonly DateTimeOffset Monday = new(2025, 3, 3, 18, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Scores_and_achievements_survive_a_restart()
    {
        // The first run is closed before the second opens, as in a real restart.
        using (var first = new Run(directory, Monday))
        {
            var games = first.Services.GameServices;
            Assert.True(games.IsSignedIn);
            Assert.Equal(Environment.UserName, games.PlayerName);
            games.ReportScore(1200, "high score");
            games.ReportScore(5400, "high score");
            bool? reported = null;
            // Progress is reported from inside the sign-in callback, since it is refused before
            // that. The assertion that follows at once relies on both callbacks running before
            // these calls return.
            first.Services.Social.Authenticate(ok => first.Services.Social.ReportProgress("Achievement01", 100.0, r => reported = r));
            Assert.True(reported);
        }
        // Saving must leave no temporary file beside the real one.
        Assert.False(File.Exists(Path.Combine(directory, "services.json.tmp")));

        using var second = new Run(directory, Monday.AddDays(1));
        var again = second.Services.GameServices;
        again.ReportScore(3000, "high score");
        // Scores come back from highest to lowest, not in the order reported: the new 3000 lands
        // between the two loaded ones. The dates below show that each entry kept the time of its
        // own run.
        Assert.Equal([5400L, 3000L, 1200L], again.GetScores("high score").Select(e => e.Score));
        Assert.Equal(Monday, again.GetScores("high score")[0].Date);
        Assert.Equal(Monday.AddDays(1), again.GetScores("high score")[1].Date);
        IReadOnlyList<Achievement>? achievements = null;
        second.Services.Social.LoadAchievements(list => achievements = list);
        var one = Assert.Single(achievements!);
        Assert.Equal("Achievement01", one.Id);
        Assert.True(one.Completed);
        Assert.DoesNotContain(second.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_damaged_services_file_is_set_aside_and_the_services_start_empty()
    {
        // The JSON breaks off inside an array, so it cannot be parsed.
        File.WriteAllText(Path.Combine(directory, "services.json"), "{ \"Leaderboards\": [1, 2");
        using var run = new Run(directory, Monday);
        var warning = Assert.Single(run.Lines, l => l.Level == LogLevel.Warning);
        // The suffix is the services' clock as date and time, which is why the run needs a fixed
        // clock.
        Assert.Contains("services.json.damaged-20250303-180000", warning.Line);
        // The damaged file is renamed with its content unchanged, so nothing the player had is
        // lost.
        Assert.Equal("{ \"Leaderboards\": [1, 2", File.ReadAllText(Path.Combine(directory, "services.json.damaged-20250303-180000")));
        Assert.Empty(run.Services.GameServices.GetScores("high score"));
        run.Services.GameServices.ReportScore(10, "high score");
        // The run is still open, so the new file must be written by the report itself.
        Assert.Contains("\"high score\"", File.ReadAllText(Path.Combine(directory, "services.json")));
    }

    [Fact]
    public void The_leaderboard_screen_is_asked_for_with_the_ten_best_scores_ready()
    {
        using var run = new Run(directory, Monday);
        var games = run.Services.GameServices;
        for (int i = 1; i <= 12; i++) games.ReportScore(i * 100, "high score");
        var asked = new List<string?>();
        games.LeaderboardRequested += board => asked.Add(board);
        Assert.True(games.ShowLeaderboard());
        // The request passes null when the caller names no board, which leaves the choice to the
        // listener.
        Assert.Equal([null], asked);
        Assert.Equal(1, games.LeaderboardRequests);
        var top = games.GetTopScores("high score");
        Assert.Equal(10, top.Count);
        Assert.Equal(1200, top[0].Score);
        // Ten of the twelve scores are kept, from 1200 down to 300, so 100 and 200 drop out.
        Assert.Equal(300, top[9].Score);
    }

    [Fact]
    public void The_desktop_has_no_interstitials_and_faults_never_escape()
    {
        using var runner = new SceneRunner(_ => { }); // its own directory
        var lines = new List<(LogLevel Level, string Line)>();
        runner.World.Log.LineWritten += (level, line) => lines.Add((level, line));
        var services = MobileServices.For(runner.World);
        // A world has one instance, so separate callers share the same services.
        Assert.Same(services, MobileServices.For(runner.World));
        Assert.False(services.GameServices.ShowLeaderboard()); // not initialised yet
        services.Initialize();
        services.ShowInterstitial();
        Assert.Contains(lines, l => l.Level == LogLevel.Info && l.Line.Contains("no interstitial is available on the desktop"));

        bool? progress = null;
        services.Social.ReportProgress("Achievement01", 100, ok => progress = ok);
        // The callback runs on refusal too, with false, so a caller is not left waiting.
        Assert.False(progress); // not authenticated
        // The exception from the callback must stay inside Authenticate, and the sign-in must
        // still hold afterwards, as the last assertion checks.
        services.Social.Authenticate(_ => throw new InvalidOperationException("boom"));
        services.GameServices.ReportScore(5, "", ok => progress = ok);
        Assert.False(progress);
        Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Error));
        Assert.True(services.Social.IsAuthenticated);
    }

    [Fact]
    public void Without_a_data_directory_everything_stays_in_memory()
    {
        // A bare world has no data directory, so reporting and reading must work without a file.
        using var world = new Fletch.Engine.Core.World();
        var services = MobileServices.For(world);
        services.Initialize();
        services.GameServices.ReportScore(7, "high score");
        services.Social.DefineAchievement("Achievement01", "First blood");
        IReadOnlyList<Achievement>? list = null;
        services.Social.LoadAchievements(l => list = l);
        Assert.Equal(7, services.GameServices.GetScores("high score")[0].Score);
        // A defined achievement is listed at zero percent before progress is reported.
        Assert.Equal(0.0, Assert.Single(list!).PercentCompleted);
        Assert.Equal("First blood", list![0].Title);
    }
}
