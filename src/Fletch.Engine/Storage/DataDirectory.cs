namespace Fletch.Engine.Storage;

/// <summary>Where settings, save, leaderboard and log live.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "FLETCH_DATA_DIR";
    public const string FolderName = "fletch";

    /// <summary>
    /// The command-line directory if given, else <c>FLETCH_DATA_DIR</c>, else the user's local
    /// data folder + "fletch" (~/.local/share/fletch on Linux). The directory is created; the
    /// full path is returned. Throws IOException or UnauthorizedAccessException when it cannot be created.
    /// </summary>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir,
            Environment.GetEnvironmentVariable(EnvironmentVariable),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    // The environment and the user folder come in as values so tests need not change the process environment.
    internal static string Resolve(string? commandLineDir, string? environmentDir, string? userDataFolder)
    {
        string chosen;
        if (!string.IsNullOrWhiteSpace(commandLineDir)) chosen = commandLineDir;
        else if (!string.IsNullOrWhiteSpace(environmentDir)) chosen = environmentDir;
        // With no home folder at all, fall back to the working directory rather than fail.
        else chosen = Path.Combine(string.IsNullOrEmpty(userDataFolder) ? Directory.GetCurrentDirectory() : userDataFolder, FolderName);
        string full = Path.GetFullPath(chosen);
        Directory.CreateDirectory(full);
        return full;
    }
}
