using Fletch.RaylibBackend;

namespace Fletch.RaylibBackend.Tests;

/// <summary>A test that draws in a hidden window; skipped, with the reason shown, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "no display: window tests run under xvfb-run";
    }
}
