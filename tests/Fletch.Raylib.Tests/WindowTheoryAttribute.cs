namespace Fletch.RaylibBackend.Tests;

/// <summary>A table of cases drawn in a hidden window; skipped, with the reason shown, when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display: window tests run under xvfb-run";
    }
}
