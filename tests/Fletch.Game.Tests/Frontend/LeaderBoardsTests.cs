/*
 * Checks the leaderboard component's sign-in, achievement loading and reporting through the debug
 * lines it logs. In the first Step the component signs in, loads the achievements and reports one,
 * all within that frame. Tests of a single stage therefore step once, clear the collected lines
 * and call the component's handler directly. Two fixtures on the same data directory stand for two
 * launches of the game.
 */
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Services;
using Fletch.Engine.Testing;
using Fletch.Game.Frontend;
using Xunit;

namespace Fletch.Game.Tests.Frontend;

public class LeaderBoardsTests
{
    sealed class Fixture : IDisposable
    {
        public readonly SceneRunner Runner;
        public readonly List<string> Lines = [];
        public LeaderBoards Component = null!;

        public Fixture(string? directory = null)
        {
            Runner = new SceneRunner(world => Component = world.CreateObject("LeaderBoards").AddComponent<LeaderBoards>(),
                dataDirectory: directory, verbose: true);
            // Subscribed after the world is built but before any Step, in time for the sign-in
            // lines, which come with the first one.
            Runner.World.Log.LineWritten += (level, line) =>
            {
                // Keeps only debug lines that do not come from the services themselves and cuts
                // each after its first ": ". A message with a colon of its own, such as "Error: no
                // achievements found", therefore stays whole behind the prefix.
                if (level == LogLevel.Debug && !line.Contains("services:") && !line.Contains("social:")) Lines.Add(line[(line.IndexOf(": ") + 2)..]);
            };
        }

        /// <summary>
        /// Returns null if the achievement is not in the list. The callback runs before
        /// LoadAchievements returns, so list is already set on the next line.
        /// </summary>
        public Achievement? Achievement01()
        {
            IReadOnlyList<Achievement>? list = null;
            MobileServices.For(Runner.World).Social.LoadAchievements(l => list = l);
            return list!.SingleOrDefault(a => a.Id == "Achievement01");
        }

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void At_start_a_first_sign_in_finds_no_achievements_and_still_reports_the_one_complete()
    {
        using var f = new Fixture();
        f.Runner.Step();
        Assert.Equal(["Authenticated, checking achievements", "Error: no achievements found", "Successfully reported achievement progress"], f.Lines);
        Assert.True(f.Achievement01()!.Completed);
    }

    [Fact]
    public void A_later_sign_in_counts_the_achievements_it_loaded()
    {
        string directory = Directory.CreateTempSubdirectory("fletch-social-").FullName;
        try
        {
            // Disposed before the second fixture opens the same directory, as one launch ends
            // before the next. Its report is the one achievement that the second finds.
            using (var first = new Fixture(directory)) first.Runner.Step();
            using var second = new Fixture(directory);
            second.Runner.Step();
            Assert.Equal(["Authenticated, checking achievements", "Got 1 achievements", "Successfully reported achievement progress"], second.Lines);
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }

    [Fact]
    public void A_refused_sign_in_writes_one_line_and_asks_for_no_achievements()
    {
        using var f = new Fixture();
        f.Runner.Step();
        f.Lines.Clear();
        // Called by hand, since the sign-in made at start has succeeded and would not take this
        // branch.
        f.Component.ProcessAuthentication(false);
        // Loading would have answered at once with a "Got"/"Error" line and a report line.
        Assert.Equal(["Failed to authenticate"], f.Lines);
    }

    [Fact]
    public void An_empty_achievement_list_logs_an_error_line_and_the_report_is_still_sent()
    {
        using var f = new Fixture();
        f.Runner.Step();
        f.Lines.Clear();
        f.Component.ProcessLoadedAchievements([]);
        Assert.Equal(["Error: no achievements found", "Successfully reported achievement progress"], f.Lines);
        Assert.NotNull(f.Achievement01()!.LastReported);
    }

    [Fact]
    public void A_report_that_is_not_kept_logs_the_failure()
    {
        // The social interface keeps nothing for a user who has not signed in.
        using var runner = new SceneRunner(world => { }, verbose: true);
        var lines = new List<string>();
        runner.World.Log.LineWritten += (_, line) => lines.Add(line);
        // No Step follows, so the component never gets to its own sign-in and the user stays
        // signed out.
        var component = runner.World.CreateObject("LeaderBoards").AddComponent<LeaderBoards>();
        component.ProcessLoadedAchievements([new Achievement("Achievement01", "One", 0.0, null)]);
        // These lines are collected whole, with their prefix, so only their ends are compared.
        Assert.Contains(lines, l => l.EndsWith("Got 1 achievements"));
        Assert.Contains(lines, l => l.EndsWith("Failed to report achievement"));
    }
}
