/*
 * Creates a uniquely named temporary directory and deletes it recursively on Dispose, swallowing
 * I/O and access errors so cleanup cannot fail a test.
 */
namespace Fletch.Game.Tests.Harness;

/// <summary>A fresh directory, removed afterwards.</summary>
sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fletch-harness-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
