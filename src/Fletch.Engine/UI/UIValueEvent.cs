using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// A control's value-changed callbacks: like <see cref="UIEvent"/>, but bound operations may
/// take the new value as their one parameter, and listeners receive it.
/// </summary>
[CloneAsValue]
public sealed class UIValueEvent<T>
{
    readonly List<UIBinding> bindings = [];
    Action<T>? listeners;

    public IReadOnlyList<UIBinding> Bindings => bindings;

    public UIValueEvent<T> Bind(Component target, string method)
    {
        bindings.Add(new UIBinding(target, method));
        return this;
    }

    public void AddListener(Action<T> listener) => listeners += listener;

    public void RemoveListener(Action<T> listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    internal void Fire(Component owner, T value)
    {
        if (bindings.Count > 0)
        {
            object? boxed = value;
            foreach (var binding in bindings) UIEventRunner.Call(owner, binding, boxed);
        }
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener)(value);
            }
            catch (Exception e)
            {
                UIEventRunner.Report(owner, "a listener", e);
            }
        }
    }
}
