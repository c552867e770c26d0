using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Services;

/// <summary>
/// Sign-in, leaderboards and the leaderboard screen, kept locally. The desktop has one player,
/// the operating system's user, so signing in always succeeds, and every score report is kept
/// with its date (also one made before sign-in). <see cref="ShowLeaderboard"/> only raises
/// <see cref="LeaderboardRequested"/>: the UI that lists the entries hooks it.
/// </summary>
public sealed class GameServices
{
    readonly MobileServices owner;

    internal GameServices(MobileServices owner) => this.owner = owner;

    public bool IsInitialized { get; private set; }

    public bool IsSignedIn { get; private set; }

    /// <summary>The local player's name: the operating system's user name.</summary>
    public string PlayerName { get; } = Environment.UserName;

    /// <summary>Raised by <see cref="ShowLeaderboard"/> with the leaderboard asked for (null: all of them).</summary>
    public event Action<string?>? LeaderboardRequested;

    /// <summary>Times the leaderboard screen was asked for; a UI may poll this instead of the event.</summary>
    public int LeaderboardRequests { get; private set; }

    /// <summary>Starts the services and signs the local player in.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        SignIn();
    }

    /// <summary>Signs in as the local player; the callback, if any, hears true.</summary>
    public void SignIn(Action<bool>? done = null)
    {
        IsSignedIn = true;
        IsInitialized = true;
        owner.Log.Debug($"game services: signed in as {PlayerName}");
        owner.Callback(done, true);
    }

    /// <summary>Asked at every score report for what backs the score (the run's replays); kept with the score.</summary>
    public Func<ScoreProof?>? ProofSource { get; set; }

    /// <summary>What the leaderboard screen shows beside an entry (the proof of its score); null shows nothing.</summary>
    public Func<LeaderboardEntry, string>? EntryMark { get; set; }

    /// <summary>
    /// Keeps a score on a leaderboard with today's date and saves it, marked <paramref name="assisted"/>
    /// when the run was played with an assist; the callback hears whether it was kept.
    /// </summary>
    public void ReportScore(long score, string leaderboard, Action<bool>? done = null, bool assisted = false)
    {
        bool kept = owner.Guard("report a score", () =>
        {
            ArgumentException.ThrowIfNullOrEmpty(leaderboard);
            var boards = owner.Store.Data.Leaderboards;
            if (!boards.TryGetValue(leaderboard, out var list)) boards[leaderboard] = list = [];
            var proof = ProofSource?.Invoke();
            list.Add(new ServicesData.ScoreRecord
            {
                Score = score, Date = owner.Now(), Player = PlayerName,
                Run = proof?.Run, Replays = proof is null ? null : [.. proof.Replays], Assisted = assisted,
            });
            owner.Store.Save();
            owner.Log.Debug($"game services: score {score} kept on \"{leaderboard}\"");
        });
        owner.Callback(done, kept);
    }

    /// <summary>Every score reported on a leaderboard, best first (equal scores: the earlier first).</summary>
    public IReadOnlyList<LeaderboardEntry> GetScores(string leaderboard)
    {
        if (!owner.Store.Data.Leaderboards.TryGetValue(leaderboard, out var list)) return [];
        return [.. list
            .OrderByDescending(r => r.Score)
            .ThenBy(r => r.Date)
            .Select(r => new LeaderboardEntry(r.Score, r.Date, r.Player,
                string.IsNullOrEmpty(r.Run) || r.Replays is null ? null : new ScoreProof(r.Run, [.. r.Replays.Where(n => !string.IsNullOrEmpty(n))]),
                r.Assisted))];
    }

    /// <summary>The best scores of a leaderboard, at most <paramref name="count"/> (ten for the leaderboard screen).</summary>
    public IReadOnlyList<LeaderboardEntry> GetTopScores(string leaderboard, int count = 10) => [.. GetScores(leaderboard).Take(count)];

    /// <summary>The names of the leaderboards that have scores.</summary>
    public IReadOnlyCollection<string> Leaderboards => owner.Store.Data.Leaderboards.Keys;

    /// <summary>Asks for the leaderboard screen (one board, or all when null); false when the services are not initialised.</summary>
    public bool ShowLeaderboard(string? leaderboard = null)
    {
        if (!IsInitialized)
        {
            owner.Log.Debug("game services: the leaderboard screen needs the services initialised");
            return false;
        }
        LeaderboardRequests++;
        try
        {
            LeaderboardRequested?.Invoke(leaderboard);
        }
        catch (Exception e)
        {
            owner.Log.Error($"game services: the leaderboard screen failed: {e.GetType().Name}: {e.Message}");
        }
        return true;
    }
}
