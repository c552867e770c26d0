using System.Collections;

namespace Fletch.Engine.Core;

// Messages by name. They reach active objects only; every component of such an object answers,
// a disabled behaviour included (as with a direct call). A method that returns an iterator is
// started as a routine on its behaviour.
internal sealed class Messenger(World world)
{
    public int Send(SceneObject target, string method, object? argument)
    {
        if (!target.ActiveInHierarchy) return 0;
        int answered = 0;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var invoker = TypeInfo.Of(c.GetType()).FindMethod(method, argument);
            if (invoker is null) continue;
            answered++;
            Deliver(c, invoker, method, argument);
        }
        return answered;
    }

    public int Broadcast(SceneObject root, string method, object? argument)
    {
        if (!root.ActiveInHierarchy) return 0;
        int answered = Send(root, method, argument);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) answered += Broadcast(children[i].SceneObject, method, argument);
        return answered;
    }

    void Deliver(Component c, Func<Component, object?, object?> invoker, string method, object? argument)
    {
        object? result;
        try
        {
            result = invoker(c, argument);
        }
        catch (Exception e)
        {
            world.ReportHookFailure(c, method, e);
            return;
        }
        if (result is IEnumerator routine && c is Behaviour behaviour) world.Routines.Start(behaviour, routine);
    }
}
