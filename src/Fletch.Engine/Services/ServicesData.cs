namespace Fletch.Engine.Services;

// What the services keep on disk, as JSON.
internal sealed class ServicesData
{
    public int Version { get; set; } = 1;
    public Dictionary<string, List<ScoreRecord>> Leaderboards { get; set; } = [];
    public Dictionary<string, AchievementRecord> Achievements { get; set; } = [];

    internal sealed class ScoreRecord
    {
        public long Score { get; set; }
        public DateTimeOffset Date { get; set; }
        public string Player { get; set; } = "";
        // The run's replays, when the score was recorded with them.
        public string? Run { get; set; }
        public List<string>? Replays { get; set; }
        // Played with an assist (absent in older files: not assisted).
        public bool Assisted { get; set; }
    }

    internal sealed class AchievementRecord
    {
        public double Percent { get; set; }
        public DateTimeOffset? LastReported { get; set; }
    }
}
