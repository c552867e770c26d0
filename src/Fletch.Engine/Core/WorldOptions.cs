namespace Fletch.Engine.Core;

/// <summary>How a world is set up: where its files live, its random seed, how much it logs.</summary>
public sealed class WorldOptions
{
    /// <summary>Directory for settings, save file, leaderboard and log; null keeps everything in memory-free defaults (no files).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Whether debug lines are logged.</summary>
    public bool Verbose { get; init; }

    /// <summary>Where log lines go besides the log file; null for nowhere.</summary>
    public TextWriter? Console { get; init; }
}
