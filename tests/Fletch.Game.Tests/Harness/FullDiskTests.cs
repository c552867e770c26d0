/*
 * Runs the game on a 64 KB tmpfs that is filled until writes fail, and checks that refused writes
 * cost one warning and that the values held in memory reach the disk once space is freed. The
 * attribute skips the test where a trial mount is refused; FullDisk mounts, fills and unmounts.
 * The test runs the game as a separate process first, then drives a World in its own process on
 * the same directory, deletes the filler between two rounds of writes, and reads the files back
 * once the World is disposed.
 */
using System.Diagnostics;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Services;

namespace Fletch.Game.Tests.Harness;

/// <summary>A test on a small tmpfs of its own; skipped, with the reason, where mounting is not permitted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// The probe mounts a real file system, so its answer is kept and shared by the tests that
    /// carry the attribute.
    /// </summary>
    static readonly Lazy<string?> Refusal = new(Probe);

    public TmpfsFactAttribute()
    {
        if (Refusal.Value is { } why) Skip = why;
    }

    /// <summary>
    /// Returns null when the trial mount succeeds, which leaves Skip unset, and otherwise the
    /// reason to show.
    /// </summary>
    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts need Linux";
        string dir = Directory.CreateTempSubdirectory("fletch-probe-").FullName;
        try
        {
            // The mount is undone at once, because a directory that is still a mount point cannot
            // be deleted below.
            if (FullDisk.Mount(dir, out var error)) { FullDisk.Unmount(dir); return null; }
            return $"mounting a tmpfs is not permitted here ({error.Trim()})";
        }
        finally { try { Directory.Delete(dir); } catch (IOException) { } }
    }
}

static class FullDisk
{
    /// <summary>
    /// Success is the exit code alone; error carries what mount printed, for the skip reason or the
    /// assertion message.
    /// </summary>
    public static bool Mount(string dir, out string error)
    {
        var r = GameProcess.RunCommand("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", dir], 10);
        error = r.Errors;
        return r.ExitCode == 0;
    }

    public static void Unmount(string dir) => GameProcess.RunCommand("umount", [dir], 10);

    // Fills the file system: writes until the disk says no.
    public static void Fill(string path)
    {
        // A buffer size of 1 turns off FileStream's buffering, so the refusal surfaces in Write,
        // inside the try, and not later when the stream is disposed. At most 16 blocks of 4096
        // bytes fit into 64 KB.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try { while (true) stream.Write(block); }
        catch (IOException) { }
    }
}

public sealed class FullDiskTests
{
    [TmpfsFact]
    public void A_full_disk_costs_one_warning_and_the_game_goes_on()
    {
        using var mount = new TempDir();
        Assert.True(FullDisk.Mount(mount.Path, out var error), error);
        try
        {
            string data = Path.Combine(mount.Path, "data");
            Directory.CreateDirectory(data);
            string fill = Path.Combine(mount.Path, "fill");
            FullDisk.Fill(fill);

            var run = GameProcess.Run("--headless", "--frames", "120", "--data-dir", data);
            Assert.Equal(0, run.ExitCode);
            var warning = Assert.Single(run.Errors.Split('\n'), l => l.Contains("warning:"));
            Assert.Contains("No space left on device", warning);
            Assert.DoesNotContain("error:", run.Errors);

            // In one process: refused writes keep the values; once space is freed, the next write of each file holds the current ones.
            var lines = new List<(LogLevel Level, string Line)>();
            using (var world = new World(new WorldOptions { DataDirectory = data }))
            {
                // Lines are collected from here on; one written while the World was being
                // constructed is not in the list.
                world.Log.LineWritten += (level, line) => lines.Add((level, line));
                world.SaveFile.Save("CurrentLevel", 7);
                world.Settings.SetInt("effects", 1);
                world.Settings.Flush();
                var games = MobileServices.For(world).GameServices;
                games.ReportScore(900, "high score");
                world.Log.Info("a line the disk refuses");
                // The disk refused this value, so the answer can only come from memory.
                Assert.Equal(7, world.SaveFile.Load("CurrentLevel"));
                // The save, the settings, the score and the log line were all refused, yet they
                // share a single warning.
                Assert.Single(lines, l => l.Level == LogLevel.Warning);

                File.Delete(fill);
                // CurrentLevel and "effects" are not set again after this point, so finding them
                // in the files below shows that a later write carries the earlier refused values
                // with it.
                world.SaveFile.Save("TotalScore", 100);
                world.Settings.SetInt("ShowTut", 1);
                world.Settings.Flush();
                games.ReportScore(1000, "high score");
                world.Log.Info("a line after space was freed");
            }
            Assert.Equal(7, GameProcess.ReadSave(data)["CurrentLevel"]);
            Assert.Equal(100, GameProcess.ReadSave(data)["TotalScore"]);
            string settings = File.ReadAllText(Path.Combine(data, "settings.json"));
            Assert.Contains("\"effects\": 1", settings);
            Assert.Contains("\"ShowTut\": 1", settings);
            Assert.Equal(1000, GameProcess.LeaderboardBest(data));
            string log = File.ReadAllText(Path.Combine(data, "fletch.log"));
            Assert.Contains("a line after space was freed", log);
            // The log differs from the other files: a refused line is dropped and not written
            // later.
            Assert.DoesNotContain("a line the disk refuses", log);
            Assert.All(log.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("[", l));
        }
        finally
        {
            // Has to come before the TempDir is disposed at the end of the method, as that deletes
            // the mount point.
            FullDisk.Unmount(mount.Path);
        }
    }
}
