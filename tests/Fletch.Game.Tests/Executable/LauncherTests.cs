/*
 * Calls the launcher inside the test process, with string writers in place of the output and error
 * streams, and checks the exit code and the text. Bad options, version and help should only print,
 * while the headless cases run the game to its end before returning. Each test that starts the
 * game gets a new temporary data directory and deletes it in a finally block, so no saved level or
 * log passes from one run to the next.
 */
using Xunit;

namespace Fletch.Game.Tests.Executable;

public class LauncherTests
{
    /// <summary>
    /// Makes new writers for each call, so the returned text belongs to that call alone.
    /// </summary>
    static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Launcher.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Covers a value that is missing, zero, fractional or not a number, a scene unknown by name or
    /// by number, an option without its partner, and 20 as the first level past the end.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--frames needs a whole number", "--frames", "x")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("no scene 'attic'", "--scene", "attic")]
    [InlineData("no scene '7'", "--scene", "7")]
    [InlineData("--levels goes with --autoplay", "--levels", "3")]
    [InlineData("levels are 0 to 19", "--level", "20")]
    public void A_bad_command_line_prints_one_line_naming_it_and_exits_2(string expected, params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The split drops the empty piece after the closing line break, so Single fails on a
        // second line as well as on none.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
    }

    [Fact]
    public void Version_and_help_print_and_exit_0()
    {
        var version = Run("--version");
        Assert.Equal(0, version.Code);
        Assert.Matches(@"^fletch \d+\.\d+\.\d+\s*$", version.Output);
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--headless", help.Output);
    }

    [Fact]
    public void Level_sets_the_saved_level_before_the_game_starts()
    {
        var dir = Directory.CreateTempSubdirectory("fletch-cli-").FullName;
        try
        {
            var output = new StringWriter();
            // --level counts from 0 and the printed line from 1, so 4 comes out as level 5.
            // --levels 1 ends the autoplay after that one.
            Assert.Equal(0, Launcher.Run(["--headless", "--level", "4", "--autoplay", "--levels", "1", "--data-dir", dir], output, new StringWriter()));
            Assert.StartsWith("level 5/20 won", output.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A scene may be given by name or by number, and both ways are run here.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("level")]
    [InlineData("1")]
    [InlineData("scenery")]
    [InlineData("5")]
    public void Headless_runs_the_frames_asked_for_and_writes_its_log_in_the_data_directory(string scene)
    {
        var dir = Directory.CreateTempSubdirectory("fletch-cli-").FullName;
        try
        {
            var (code, _, _) = Run("--headless", "--frames", "30", "--scene", scene, "--data-dir", dir);
            Assert.Equal(0, code);
            // Has to be checked inside the try, because the finally block deletes the directory
            // and the log with it.
            Assert.True(File.Exists(Path.Combine(dir, "fletch.log")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
