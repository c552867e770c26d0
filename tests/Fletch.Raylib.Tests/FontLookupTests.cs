/*
 * FontLibrary's question to fontconfig is tested with small shell scripts in place of the real
 * program, which hang, answer or fail on demand. Each run gets its own temporary folder, deleted
 * even when an assertion throws.
 */
using System.Diagnostics;
using Fletch.RaylibBackend.Rendering;

namespace Fletch.RaylibBackend.Tests;

public sealed class FontLookupTests
{
    // A stand-in for fc-match: a script with the given body.
    static string Script(string dir, string body)
    {
        string path = Path.Combine(dir, "fc-match-stand-in");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Without the execute bit the script could not be started as a program.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// In the second case exec turns the shell itself into the sleeping process. An answer already
    /// printed still counts as none when the program does not exit in time.
    /// </summary>
    [Theory]
    [InlineData("sleep 30", true, null)]                                   // hangs before answering
    [InlineData("echo /fonts/Sans.ttf; exec sleep 30", true, null)]         // answers, then never exits
    [InlineData("printf /fonts/Sans.ttf", false, "/fonts/Sans.ttf")]
    [InlineData("exit 3", false, null)]
    public void The_lookup_never_takes_much_longer_than_its_limit(string body, bool timesOut, string? answer)
    {
        if (!OperatingSystem.IsLinux()) return; // fontconfig is asked on Linux only
        string dir = Directory.CreateTempSubdirectory("fletch-font-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var found = FontLibrary.FromFontconfig(Script(dir, body), TimeSpan.FromSeconds(0.5), out bool timedOut);
            // The limit is 0.5 s; the other two seconds allow for a slow machine, yet stay far
            // below the script's 30.
            Assert.InRange(clock.Elapsed.TotalSeconds, 0, 2.5);
            Assert.Equal(timesOut, timedOut);
            Assert.Equal(answer, found);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
