/*
 * Checks how the data directory is picked from three candidates in order: command line,
 * environment, then a fletch folder under the user folder. Blank candidates are passed over, and
 * the chosen directory exists and has a full path when Resolve returns.
 */
using Fletch.Engine.Storage;

namespace Fletch.Engine.Tests.Storage;

public sealed class DataDirectoryTests : IDisposable
{
    readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("cmd", "env", "cmd")]
    [InlineData(null, "env", "env")]
    [InlineData("", "env", "env")]
    [InlineData(null, null, "user/fletch")]
    [InlineData(" ", "", "user/fletch")]
    public void Command_line_then_environment_then_user_folder(string? commandLine, string? environment, string expected)
    {
        // Blank values go through unchanged so that Resolve sees them itself. Path.Combine with ""
        // would give the temp directory, which would count as a real choice.
        string Under(string? p) => string.IsNullOrWhiteSpace(p) ? p! : Path.Combine(dir.Path, p);
        string resolved = DataDirectory.Resolve(Under(commandLine), Under(environment), Path.Combine(dir.Path, "user"));
        Assert.Equal(Path.GetFullPath(Path.Combine(dir.Path, expected)), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void A_relative_directory_comes_back_as_a_full_path()
    {
        string relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), Path.Combine(dir.Path, "rel"));
        // With the other two candidates null, the result can come from the relative path alone.
        string resolved = DataDirectory.Resolve(relative, null, null);
        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.Equal(Path.Combine(dir.Path, "rel"), resolved);
    }

    [Fact]
    public void The_public_form_prefers_the_command_line()
    {
        string wanted = Path.Combine(dir.Path, "given");
        Assert.Equal(wanted, DataDirectory.Resolve(wanted));
    }
}
