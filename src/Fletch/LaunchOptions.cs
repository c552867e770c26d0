namespace Fletch;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    /// <summary>Scene to start in: a build index, or -1 for the default (the menu).</summary>
    public int Scene { get; set; } = -1;

    /// <summary>Level index to store as the saved level before starting; null leaves it alone.</summary>
    public int? Level { get; set; }

    public string? DataDirectory { get; set; }

    public int Seed { get; set; } = 1;

    public bool Headless { get; set; }

    public int? Frames { get; set; }

    public string? Screenshot { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>How many levels the bot plays; null for all.</summary>
    public int? AutoplayLevels { get; set; }

    public bool Verbose { get; set; }

    /// <summary>A replay file to play back.</summary>
    public string? Replay { get; set; }

    /// <summary>Replay files to verify.</summary>
    public List<string> Verify { get; } = [];

    /// <summary>Replay playback speed at the start: 0.5, 1, 2 or 4.</summary>
    public float ReplaySpeed { get; set; } = 1f;

    public bool ShowVersion { get; set; }

    public bool ShowHelp { get; set; }

    public bool Bench { get; set; }

    public bool Json { get; set; }

    /// <summary>The bench's own child runs: "game" (start to first frame) or "bare" (a bare window).</summary>
    public string? BenchChild { get; set; }
}
