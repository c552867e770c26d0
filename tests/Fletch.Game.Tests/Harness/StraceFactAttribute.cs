namespace Fletch.Game.Tests.Harness;

/// <summary>A test that kills the game at exact system calls with strace; skipped, with the reason, without it.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "strace kills need Linux";
        else if (!GameProcess.OnPath("strace")) Skip = "strace is not installed (CI installs it)";
    }
}

/// <summary>The theory form of <see cref="StraceFactAttribute"/>.</summary>
public sealed class StraceTheoryAttribute : TheoryAttribute
{
    public StraceTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "strace kills need Linux";
        else if (!GameProcess.OnPath("strace")) Skip = "strace is not installed (CI installs it)";
    }
}
