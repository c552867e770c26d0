using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// A control's callback written as data: an operation of a component, by name. Spawning copies
/// it and points <see cref="Target"/> at the copy's component when the target is inside the
/// spawned tree, so a panel template keeps its wiring. The method is found like a message: one
/// parameter that takes the control's value, else no parameters.
/// </summary>
[CloneAsValue]
public sealed class UIBinding
{
    public UIBinding(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Target = target;
        Method = method;
    }

    public Component Target { get; }

    public string Method { get; }

    /// <summary>Calls the operation; false when the target has no such method. A destroyed target is skipped.</summary>
    internal bool Call(object? argument)
    {
        if (Target.IsDestroyed) return true;
        var invoker = TypeInfo.Of(Target.GetType()).FindMethod(Method, argument);
        if (invoker is null) return false;
        invoker(Target, argument);
        return true;
    }

    public override string ToString() => $"{Target}.{Method}";
}
