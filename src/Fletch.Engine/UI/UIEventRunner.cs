using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

// Runs bound callbacks for controls, logging failures against the control so one broken
// callback cannot stop the others or the frame.
internal static class UIEventRunner
{
    public static void Call(Component owner, UIBinding binding, object? argument)
    {
        try
        {
            if (!binding.Call(argument))
                owner.World?.Log.Error($"{owner}: {binding.Target.GetType().Name} has no operation {binding.Method}");
        }
        catch (Exception e)
        {
            Report(owner, binding.ToString(), e.InnerException ?? e);
        }
    }

    public static void Report(Component owner, string what, Exception e)
    {
        if (owner.World is { } world) world.ReportHookFailure(owner, what, e);
        else throw new InvalidOperationException($"{owner} failed in {what}", e);
    }
}
