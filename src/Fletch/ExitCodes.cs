namespace Fletch;

/// <summary>The process exit codes of the game, as the README lists them.</summary>
public static class ExitCodes
{
    /// <summary>Done: the frames ran out, the window was closed, or the bot won every level asked for.</summary>
    public const int Done = 0;

    /// <summary>A level was lost or the bot got stuck, or the screenshot could not be saved.</summary>
    public const int Failed = 1;

    /// <summary>A mistake on the command line, no display for the window, or an unusable data directory.</summary>
    public const int CommandLine = 2;

    /// <summary>The display went away while the window was open.</summary>
    public const int DisplayLost = 3;
}
