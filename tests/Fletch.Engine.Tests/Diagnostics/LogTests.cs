using Fletch.Engine.Diagnostics;
using Xunit;

namespace Fletch.Engine.Tests.Diagnostics;

public class LogTests
{
    sealed class CountsFormatting
    {
        public int Count;
        public override string ToString() => $"formatted {++Count}";
    }

    [Fact]
    public void Lines_carry_game_time_and_level_and_debug_lines_are_not_even_formatted_unless_verbose()
    {
        double time = 12.345;
        var console = new StringWriter();
        var log = new Log(() => time, console);
        var probe = new CountsFormatting();

        log.Debug($"aim {probe}");
        Assert.Equal(0, probe.Count);
        log.Info("level 1 lost");
        log.Warning("careful");
        log.Verbose = true;
        log.Debug($"aim {probe}");

        Assert.Equal(1, probe.Count);
        Assert.Equal(["[12.35] info: level 1 lost", "[12.35] warning: careful", "[12.35] debug: aim formatted 1"],
            console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void A_log_file_gets_the_same_lines()
    {
        var dir = Directory.CreateTempSubdirectory("fletch-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "fletch.log");
            using (var log = new Log())
            {
                log.OpenFile(path);
                log.Error("disk on fire");
            }
            Assert.Equal("[0.00] error: disk on fire", File.ReadAllText(path).Trim());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
