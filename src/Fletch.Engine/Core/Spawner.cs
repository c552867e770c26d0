using System.Numerics;

namespace Fletch.Engine.Core;

// Spawning for one world: a deep copy of the template joins the active scene, is placed, and
// its components arrive together (hooks now, or with the scene being built).
internal sealed class Spawner(World world)
{
    // Types whose unmarked reference fields this world has reported already.
    readonly HashSet<Type> cloneFaultsReported = [];

    public SceneObject Spawn(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.destroyed) throw new InvalidOperationException($"cannot spawn {template.Name}: it is destroyed");
        var copy = Cloner.Clone(template, world.Log, cloneFaultsReported);
        var tree = new List<SceneObject>();
        ObjectIndex.CollectTree(copy, tree);
        foreach (var obj in tree) world.Adopt(obj);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;

        var batch = new List<Component>();
        foreach (var obj in tree)
            foreach (var c in obj.Components) batch.Add(c);
        world.Lifecycle.Arrive(batch);
        return copy;
    }

    // The copy's component standing where the template's stands on its object.
    public static T Remap<T>(T template, SceneObject copy) where T : Component
    {
        int at = 0;
        foreach (var c in template.SceneObject.Components)
        {
            if (c == template) break;
            at++;
        }
        return (T)copy.Components[at];
    }
}
