/*
 * Checks that the seeded scene ends the same across process boundaries: RunElsewhere starts this
 * test assembly as a program with the scene's command, seed and frame count, and its printed text
 * is compared with a second such run and with one made in this process.
 */
using System.Diagnostics;

namespace Fletch.Engine.Tests.Physics;

public class DeterminismTests
{
    const int Seed = 7, Frames = 240;

    [Fact]
    public void SameSeededSceneEndsBitForBitEqualInTwoProcesses()
    {
        var first = RunElsewhere();
        var second = RunElsewhere();
        var here = DeterminismScene.Run(Seed, Frames);
        // Forty lines, one per body, rule out two runs that agree only because both printed
        // nothing.
        Assert.Equal(40, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(first, second);
        Assert.Equal(first, here);
        // A different seed gives a different pile, so equal text is not a constant.
        Assert.NotEqual(here, DeterminismScene.Run(Seed + 1, Frames));
    }

    static string RunElsewhere()
    {
        var assembly = typeof(DeterminismScene).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[assembly, DeterminismScene.Command, Seed.ToString(), Frames.ToString()]) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both pipes are read while the child runs; a child blocked on a full, unread pipe would
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the scene process did not finish");
        Assert.True(process.ExitCode == 0, errors.Result);
        return output.Result;
    }
}
