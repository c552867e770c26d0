/*
 * Runs the launcher in process from the menu, with a save in a temporary directory, and checks
 * that the bot plays the level the save names. Saved level 2 must come out as level 3/20.
 */
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Storage;
using Xunit;

namespace Fletch.Game.Tests.Autoplay;

public class BotFromMenuTests
{
    [Theory]
    [InlineData(0, "level 1/20 won")]  // Play, Restart
    [InlineData(2, "level 3/20 won")]  // Play, Continue
    public void The_bot_starts_at_the_menu_and_plays_the_saved_level(int savedLevel, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("fletch-bot-").FullName;
        try
        {
            // For 0 no save is written, so the game starts with an empty data directory.
            if (savedLevel != 0) new SaveFile(dir, Log.Silent()).Save("CurrentLevel", savedLevel);
            var output = new StringWriter();
            int code = Launcher.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", dir], output, new StringWriter());
            Assert.Equal(0, code);
            // The limit of one level leaves exactly one line of output, with no closing run line.
            var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith(expected, line);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
