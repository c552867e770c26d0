using System.Text;

namespace Fletch.Engine.Storage;

/// <summary>
/// Whole-file writes that a crash cannot tear: the text goes to <c>path + ".tmp"</c>, is
/// flushed to the disk, and the temp file is then renamed over the target. A reader sees
/// either the old file or the new one, never a mix. A stale temp file, or a link planted in
/// its place, is removed first and the temp is made new, so a write never goes through a link
/// to a file elsewhere; a temp left by a refused write is removed so it holds no space.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string TempPath(string path) => path + ".tmp";

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="text"/> (UTF-8, no BOM).</summary>
    public static void Write(string path, string text) => Write(path, Utf8.GetBytes(text), null);

    /// <param name="beforeRename">Runs after the temp file is on disk and before the rename; tests throw here to stand in for a crash.</param>
    internal static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeRename)
    {
        string temp = TempPath(path);
        // Unlinking removes a link itself, never its target; create-new then refuses any link made since.
        File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            TryDelete(temp);
            throw;
        }
        beforeRename?.Invoke();
        File.Move(temp, path, overwrite: true);
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write removes it first anyway.
        }
    }

    /// <summary>The file's text, or null when it is missing or cannot be read.</summary>
    public static string? TryRead(string path)
    {
        try
        {
            return File.ReadAllText(path, Utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
