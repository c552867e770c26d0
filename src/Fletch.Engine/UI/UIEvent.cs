using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// A control's callback list: bindings to component operations by name (content wiring that
/// survives spawning) and listeners added by code. Bindings run first, in order, then
/// listeners. A listener that is a method of a component inside a spawned tree is re-pointed
/// at the copy; other listeners are shared with the template.
/// </summary>
[CloneAsValue]
public sealed class UIEvent
{
    readonly List<UIBinding> bindings = [];
    Action? listeners;

    public IReadOnlyList<UIBinding> Bindings => bindings;

    /// <summary>Binds an operation of a component, called by name when the event fires.</summary>
    public UIEvent Bind(Component target, string method)
    {
        bindings.Add(new UIBinding(target, method));
        return this;
    }

    public void AddListener(Action listener) => listeners += listener;

    public void RemoveListener(Action listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    /// <summary>Runs every binding and listener; what one throws is logged and the rest still run.</summary>
    internal void Fire(Component owner)
    {
        foreach (var binding in bindings) UIEventRunner.Call(owner, binding, null);
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                UIEventRunner.Report(owner, "a listener", e);
            }
        }
    }
}
