/*
 * Checks the log's line format, its file with rotation and link handling, and how it sums up
 * repeated write failures. The tests give it a StringWriter, a temporary directory or a
 * LineWritten handler and compare the exact text that comes out. Tests that read a log file back
 * dispose the log first, and remove their directory even when an assertion fails.
 */
using Fletch.Engine.Diagnostics;
using Xunit;

namespace Fletch.Engine.Tests.Diagnostics;

public class LogTests
{
    sealed class CountsFormatting
    {
        public int Count;
        /// <summary>
        /// Counts its own calls, so a test can see whether a message was ever turned into text.
        /// </summary>
        public override string ToString() => $"formatted {++Count}";
    }

    [Fact]
    public void Lines_carry_game_time_and_level_and_debug_lines_are_not_even_formatted_unless_verbose()
    {
        double time = 12.345;
        var console = new StringWriter();
        var log = new Log(() => time, console);
        var probe = new CountsFormatting();

        // With a plain string parameter the text would be built before the call, so Count stays at
        // 0 only while Debug takes the interpolated string in a form it can leave unformatted.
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
            // No clock is given, so lines are stamped 0.00.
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

    [Fact]
    public void The_log_file_is_rotated_at_its_cap_keeping_one_previous_file()
    {
        string dir = Directory.CreateTempSubdirectory("fletch-log-").FullName;
        try
        {
            string path = Path.Combine(dir, "fletch.log");
            // An earlier previous file is already there, so the first rotation has to replace it.
            File.WriteAllText(Path.Combine(dir, "fletch.log.1"), "the oldest\n");
            using (var log = new Log())
            {
                log.FileCap = 1000;
                log.OpenFile(path);
                for (int i = 0; i < 100; i++) log.Info($"line {i:000} of the run");
            }
            long current = new FileInfo(path).Length, previous = new FileInfo(path + ".1").Length;
            Assert.InRange(current, 1, 1000);
            Assert.InRange(previous, 900, 1000);
            string both = File.ReadAllText(path + ".1") + File.ReadAllText(path);
            Assert.DoesNotContain("the oldest", both);
            Assert.EndsWith("info: line 099 of the run\n", both);
            // Whole lines only, in order, none lost across the last rotation.
            var numbers = both.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l.Split(' ')[3])).ToList();
            // The run starts at whichever line is the oldest kept, as earlier ones went with the
            // replaced files; a gap or a swap after it would break the sequence.
            Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);

            // A file already past the cap at start is rotated before the first line.
            File.WriteAllText(path, new string('x', 2000) + "\n");
            using (var log = new Log())
            {
                log.FileCap = 1000;
                log.OpenFile(path);
                log.Info("fresh");
            }
            Assert.Equal("[0.00] info: fresh\n", File.ReadAllText(path));
            // The 2,000 characters and their newline are moved whole: the cap decides when to
            // rotate and does not cut an existing file.
            Assert.Equal(2001, new FileInfo(path + ".1").Length);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_log_file_that_is_a_link_is_not_followed()
    {
        string dir = Directory.CreateTempSubdirectory("fletch-log-").FullName;
        try
        {
            string target = Path.Combine(dir, "elsewhere.txt");
            File.WriteAllText(target, "keep me");
            string path = Path.Combine(dir, "fletch.log");
            File.CreateSymbolicLink(path, target);
            var console = new StringWriter();
            using (var log = new Log(null, console))
            {
                log.OpenFile(path);
                // Two lines, to show that the refusal is reported once and not for each line, and
                // that both still reach the console.
                log.Info("a line");
                log.Info("another");
            }
            Assert.Equal("keep me", File.ReadAllText(target));
            var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines, l => l.Contains("warning:") && l.Contains("is a link"));
            Assert.Contains("[0.00] info: another", lines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Refused_writes_of_many_files_make_one_warning_until_each_is_written_again()
    {
        var log = Log.Silent();
        var lines = new List<string>();
        log.LineWritten += (_, line) => lines.Add(line);
        // 60 refusals of two files give a single warning, which names the file refused first.
        for (int frame = 0; frame < 30; frame++)
        {
            log.WriteRefused("save.json", "No space left on device");
            log.WriteRefused("settings.json", "No space left on device");
        }
        log.WriteAccepted("save.json");
        log.WriteRefused("save.json", "No space left on device"); // settings still refused: the same spell
        log.WriteAccepted("save.json");
        // With settings.json accepted no file is refused any more, which ends the spell: the
        // repeated accept below adds no line, and the next refusal warns again.
        log.WriteAccepted("settings.json");
        log.WriteAccepted("settings.json");
        log.WriteRefused("save.json", "No space left on device");
        Assert.Equal(
        [
            "[0.00] warning: cannot write save.json: No space left on device; the game goes on and keeps what it could not write in memory",
            "[0.00] info: save.json written again",
            "[0.00] info: save.json written again",
            "[0.00] info: settings.json written again",
            "[0.00] warning: cannot write save.json: No space left on device; the game goes on and keeps what it could not write in memory",
        ], lines);
    }
}
