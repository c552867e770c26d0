namespace Fletch.Engine.Services;

/// <summary>
/// The social interface for the local player: authentication (always granted on the desktop),
/// achievements and their progress, kept in the data directory. Known achievements are those
/// defined by the game and those ever reported. Callbacks run before the call returns.
/// </summary>
public sealed class SocialPlatform
{
    readonly MobileServices owner;
    readonly Dictionary<string, string> titles = [];

    internal SocialPlatform(MobileServices owner) => this.owner = owner;

    public bool IsAuthenticated { get; private set; }

    /// <summary>The local player's name: the operating system's user name.</summary>
    public string UserName { get; } = Environment.UserName;

    /// <summary>Signs the local user in; the callback hears true.</summary>
    public void Authenticate(Action<bool> done)
    {
        IsAuthenticated = true;
        owner.Callback(done, true);
    }

    /// <summary>Makes an achievement known (at 0 % until reported) so <see cref="LoadAchievements"/> lists it.</summary>
    public void DefineAchievement(string id, string? title = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        titles[id] = title ?? id;
    }

    /// <summary>Hands the callback every known achievement with its progress, by id.</summary>
    public void LoadAchievements(Action<IReadOnlyList<Achievement>> done)
    {
        IReadOnlyList<Achievement> list = [];
        owner.Guard("load achievements", () =>
        {
            var records = owner.Store.Data.Achievements;
            list = [.. titles.Keys.Union(records.Keys).Order(StringComparer.Ordinal).Select(id =>
            {
                records.TryGetValue(id, out var r);
                return new Achievement(id, titles.GetValueOrDefault(id, id), r?.Percent ?? 0.0, r?.LastReported);
            })];
        });
        owner.Callback(done, list);
    }

    /// <summary>
    /// Records progress (0–100 %, never lowered) on an achievement and saves it; the callback hears
    /// whether it was kept (not before the user is authenticated).
    /// </summary>
    public void ReportProgress(string id, double percent, Action<bool>? done = null)
    {
        if (!IsAuthenticated)
        {
            owner.Log.Debug($"social: progress on {id} needs an authenticated user");
            owner.Callback(done, false);
            return;
        }
        bool kept = owner.Guard("report achievement progress", () =>
        {
            ArgumentException.ThrowIfNullOrEmpty(id);
            if (!double.IsFinite(percent)) throw new ArgumentOutOfRangeException(nameof(percent), percent, "progress is a percentage");
            var records = owner.Store.Data.Achievements;
            bool known = records.TryGetValue(id, out var r);
            if (!known) records[id] = r = new ServicesData.AchievementRecord();
            double before = r!.Percent;
            r.Percent = Math.Max(r.Percent, Math.Clamp(percent, 0.0, 100.0));
            r.LastReported = owner.Now();
            // A report that changes no progress (the menu's at every start) writes nothing; its
            // time goes to disk with the next change.
            if (!known || r.Percent != before) owner.Store.Save();
        });
        owner.Callback(done, kept);
    }
}
