/*
 * Checks a file writer that fills a temp file and then renames it over the target, so that a
 * reader finds either the old text or the new. The callback given to Write runs between the two
 * steps, and a throw there plays the part of a power cut. xUnit builds a new instance per test, so
 * each test has its own directory.
 */
using System.Text;
using Fletch.Engine.Storage;

namespace Fletch.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Write_replaces_the_file_and_leaves_no_temp_behind()
    {
        string path = dir.File("a.json");
        AtomicFile.Write(path, "first");
        // The ü lies outside ASCII, so reading it back also checks the encoding.
        AtomicFile.Write(path, "second ü");
        Assert.Equal("second ü", AtomicFile.TryRead(path));
        Assert.Equal(["a.json"], dir.Names());
        // No byte-order mark: the file starts with the text itself.
        Assert.Equal((byte)'s', File.ReadAllBytes(path)[0]);
    }

    [Fact]
    public void A_crash_between_temp_write_and_rename_keeps_the_old_file()
    {
        string path = dir.File("a.json");
        AtomicFile.Write(path, "old");
        Assert.Throws<IOException>(() =>
            AtomicFile.Write(path, Encoding.UTF8.GetBytes("new"), () => throw new IOException("power cut")));
        Assert.Equal("old", AtomicFile.TryRead(path));
        Assert.Equal("new", AtomicFile.TryRead(AtomicFile.TempPath(path)));
        // The next write goes through over the stale temp file.
        AtomicFile.Write(path, "newer");
        Assert.Equal("newer", AtomicFile.TryRead(path));
    }

    [Fact]
    public void TryRead_gives_null_for_a_missing_file()
    {
        Assert.Null(AtomicFile.TryRead(dir.File("none.json")));
        // A missing parent directory counts as a missing file and does not throw.
        Assert.Null(AtomicFile.TryRead(dir.File("no-dir/none.json")));
    }
}
