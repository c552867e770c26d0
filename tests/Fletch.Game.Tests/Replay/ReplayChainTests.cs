/*
 * Checks how replay files join into one run: the ids the launcher writes across sessions, the
 * chain that backs a leaderboard score, and the runs that pruning removes. The first test plays
 * real levels headless, while the others write frameless replays through ReplayLibrary and read
 * them back through ReplayProofs or Prune. A chain holds only if each replay starts from the total
 * that the one before it ended with, so the fakes set start and end totals by hand. Replays and
 * cached verdicts share one folder under a temporary data directory, and the verdicts are looked
 * up by replay hash.
 */
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Replay;
using Fletch.Engine.Services;
using Fletch.Replay;

namespace Fletch.Game.Tests.Replay;

public class ReplayChainTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own empty
    /// directory and Dispose removes it afterwards.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("fletch-chain-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string Folder => Path.Combine(dir, ReplayLibrary.FolderName);

    [Fact]
    public void A_run_continued_in_a_later_session_keeps_its_id_and_a_run_from_level_1_starts_a_new_one()
    {
        Assert.Equal(0, Launcher.Run(["--headless", "--autoplay", "--levels", "2", "--data-dir", dir], new StringWriter(), new StringWriter()));
        // No level is given here, so the launcher goes on from the save that the first session
        // left: that session played levels 1 and 2, this one plays level 3.
        Assert.Equal(0, Launcher.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", dir], new StringWriter(), new StringWriter()));
        var files = Directory.GetFiles(Folder, "*.replay").Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(3, files.Length);
        // The names begin with the run id and then the level, so within one run sorted order is
        // play order and files[2] is the third level.
        var run = ReplayLibrary.RunOf(files[0]);
        Assert.All(files, f => Assert.Equal(run, ReplayLibrary.RunOf(f)));
        Assert.EndsWith("-level03-1.replay", files[2]);
        var third = ReplayFile.Read(Path.Combine(Folder, files[2]), Launcher.Version);
        var second = ReplayFile.Read(Path.Combine(Folder, files[1]), Launcher.Version);
        // This is the link that a chain depends on: the total saved at the end of level 2 must be
        // the total level 3 starts from.
        Assert.Equal(LevelOutcome.ReadFrom(second.Outcome)!.TotalScore, ReplayStart.From(third.Header).Saved("TotalScore"));
        Assert.Equal("headless", third.Header.GetString(ReplayStart.ModeKey));
        Assert.Equal(1.2f, third.Header.GetFloat("setting.SensativityTouch"));

        // Restart from level 1: a new run.
        Assert.Equal(0, Launcher.Run(["--headless", "--autoplay", "--levels", "1", "--level", "0", "--data-dir", dir], new StringWriter(), new StringWriter()));
        // Four files are left but only two ids: one shared by the first three replays, one for the
        // restart.
        var newest = Directory.GetFiles(Folder, "*.replay").Select(ReplayLibrary.RunOf).Distinct().ToArray();
        Assert.Equal(2, newest.Length);
    }

    // A replay with a header and an outcome but no frames: enough for the chain and the retention rule.
    string Fake(string run, int level, int startTotal, int endLevel, int endTotal, string result = LevelOutcome.Won, DateTime? written = null)
    {
        var header = new ReplayEntries();
        header.Set(ReplayFile.VersionKey, Launcher.Version);
        header.Set(ReplayStart.RunKey, run);
        header.Set(ReplayStart.LevelKey, level);
        header.Set("save.CurrentLevel", level);
        header.Set("save.TotalScore", startTotal);
        var outcome = new ReplayEntries();
        // The end level and end total stand for the save after the level; a lost attempt passes
        // its start values again because nothing was gained.
        new LevelOutcome(level, result, 100, "100%", "1:00", endTotal.ToString(), endLevel, endTotal, 0).WriteTo(outcome);
        var library = new ReplayLibrary(dir, Log.Silent());
        var path = library.PathFor(run, level);
        Assert.True(library.TryWrite(path, new ReplayFile(header, [], 0, outcome)));
        // Pruning ranks runs by age, so a test can set the write time instead of waiting between
        // writes.
        if (written is { } time) File.SetLastWriteTimeUtc(path, time);
        return path;
    }

    // A whole run: twenty won levels, each adding 1000, with a lost attempt at level 5 between.
    (ScoreProof Proof, List<string> Paths) FullRun(string run)
    {
        var paths = new List<string>();
        for (int level = 0; level < 20; level++)
        {
            if (level == 4) paths.Add(Fake(run, level, 4000, 4, 4000, LevelOutcome.Lost));
            // Level index 7 starts at 7000 and ends at level 8 with 8000; index 19 wraps to level
            // 0 with 20000, which is the score the proof must reach.
            paths.Add(Fake(run, level, level * 1000, level == 19 ? 0 : level + 1, (level + 1) * 1000));
        }
        // The proof holds bare file names, including that of the lost attempt, so Chain has to
        // leave that one out itself.
        return (new ScoreProof(run, [.. paths.Select(p => Path.GetFileName(p))]), paths);
    }

    [Fact]
    public void A_score_is_marked_verified_only_when_its_chain_runs_from_level_1_to_the_score_and_every_replay_in_it_verified()
    {
        var proofs = new ReplayProofs(new ReplayLibrary(dir, Log.Silent()), Launcher.Version, Log.Silent());
        var (proof, paths) = FullRun("run-a");
        var entry = new LeaderboardEntry(20_000, DateTimeOffset.UtcNow, "p", proof);
        var chain = proofs.Chain(proof, 20_000, out _);
        Assert.NotNull(chain);
        Assert.Equal(20, chain.Count); // the lost attempt is no link

        // Nothing verified yet: the check is under way (here no game executable is started).
        Assert.Equal(ReplayProofs.CheckingMark, proofs.Mark(entry));
        ReplayProofs.WriteCache(Folder, chain.Select(c => (c.Hash, true)));
        Assert.Equal(ReplayProofs.VerifiedMark, proofs.Mark(entry));
        Assert.Equal("", proofs.Mark(entry with { Proof = null }));

        // Another score than the chain ends with, a failed link, a missing link.
        Assert.Equal(ReplayProofs.FailedMark, proofs.Mark(entry with { Score = 19_999 }));
        // The chain has no lost attempt in it, so chain[7] is level index 7; one false verdict
        // among twenty is enough to fail the score.
        ReplayProofs.WriteCache(Folder, [(chain[7].Hash, false)]);
        Assert.Equal(ReplayProofs.FailedMark, proofs.Mark(entry));
        // Takes back the false verdict first, so the failure asserted below cannot come from it.
        ReplayProofs.WriteCache(Folder, [(chain[7].Hash, true)]);
        // The lost attempt sits at paths[4] and shifts later entries by one, so paths[12] is the
        // won replay of level index 11, a real link.
        File.Delete(paths[12]);
        Assert.Equal(ReplayProofs.FailedMark, proofs.Mark(entry));
    }

    [Fact]
    public void A_chain_whose_links_do_not_follow_from_each_other_is_no_proof()
    {
        var proofs = new ReplayProofs(new ReplayLibrary(dir, Log.Silent()), Launcher.Version, Log.Silent());
        var names = new List<string>();
        // Index 9 ends with 10000 but index 10 claims to start from 99999; the other links fit,
        // and the last still ends on 20000.
        for (int level = 0; level < 20; level++)
            // Level 11 starts from a total its predecessor never reached.
            names.Add(Path.GetFileName(Fake("run-b", level, level == 10 ? 99_999 : level * 1000, level == 19 ? 0 : level + 1, (level + 1) * 1000)));
        Assert.Null(proofs.Chain(new ScoreProof("run-b", names), 20_000, out _));
        Assert.Null(proofs.Chain(new ScoreProof("run-b", ["../../etc/passwd", .. names]), 20_000, out _));
    }

    [Fact]
    public void Pruning_keeps_the_leaderboard_runs_the_three_latest_runs_and_the_current_one()
    {
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var runs = new[] { "r1", "r2", "r3", "r4", "r5", "r6" };
        for (int i = 0; i < runs.Length; i++)
        {
            // Runs lie an hour apart and a run's second replay follows five minutes later, so they
            // never overlap in time and r6 is the newest.
            Fake(runs[i], 0, 0, 1, 1000, written: start.AddHours(i));
            Fake(runs[i], 1, 1000, 2, 2000, written: start.AddHours(i).AddMinutes(5));
        }
        var library = new ReplayLibrary(dir, Log.Silent());
        // r1 stays for the leaderboard, r2 as the current run, and r4 to r6 as the latest three;
        // only r3 has no reason to stay.
        int deleted = library.Prune(leaderboardRuns: ["r1"], currentRun: "r2");
        Assert.Equal(2, deleted); // r3's two
        var kept = library.Files().Select(f => ReplayLibrary.RunOf(f) ?? "").Distinct().Order().ToArray();
        Assert.Equal(["r1", "r2", "r4", "r5", "r6"], kept);
    }
}
