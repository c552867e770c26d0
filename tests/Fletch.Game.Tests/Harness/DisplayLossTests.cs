/*
 * Starts the built game on a private Xvfb server, kills that server while the game is running, and
 * checks that the game then stops by itself with exit code 3 and mentions the display on exactly
 * one error line. The order of steps carries the test: the server first, then its display number,
 * then the game pointed at it, and the kill only after the save file shows the game is up.
 */
using System.Diagnostics;

namespace Fletch.Game.Tests.Harness;

/// <summary>A test that needs a virtual X server of its own to stop; skipped, with the reason, without Xvfb.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X displays are tested on Linux";
        else if (!GameProcess.OnPath("Xvfb")) Skip = "Xvfb is not installed (CI installs it)";
    }
}

public sealed class DisplayLossTests
{
    [XvfbFact]
    public void A_display_that_goes_away_ends_the_game_with_its_own_code_and_one_line()
    {
        // With -displayfd 1 Xvfb picks a free display number itself and prints it, so a display
        // already in use cannot clash.
        using var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.StandardError.ReadToEndAsync();
        // Blocks until the server has printed its number; "99" becomes ":99".
        string display = ":" + server.StandardOutput.ReadLine();
        using var data = new TempDir();
        var start = GameProcess.Start(GameProcess.Executable, ["--data-dir", data.Path]);
        start.Environment["DISPLAY"] = display;
        // With this variable left in, a game started from a Wayland session could open its window
        // there and outlive the X server.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            // Once the window is up (the log's first lines are written by then), the server goes.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(20) && !File.Exists(Path.Combine(data.Path, "save.json"))) Thread.Sleep(50);
            Thread.Sleep(500);
            Assert.False(game.HasExited, "the game ended before its display went away");
        }
        finally
        {
            // The kill is both the event under test and the cleanup, so it also runs when the
            // assertion above fails.
            server.Kill();
            server.WaitForExit();
        }
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game outlived its display");
        Assert.Equal(3, game.ExitCode);
        var lines = errors.Result.Split('\n');
        Assert.Contains("error: the display went away; the game stops (exit code 3)", Assert.Single(lines, l => l.Contains("display")));
        Assert.Equal(Fletch.ExitCodes.DisplayLost, game.ExitCode);
    }
}
