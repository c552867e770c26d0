/*
 * Answers look-ups by scanning one list in the order Add received the objects, so a single-result
 * search returns the earliest match. Destruction only raises a flag through NoteDestroyed, and the
 * next Compact drops the dead entries in one pass. Look-ups by name and tag consider active
 * objects only, while those by type can include inactive ones.
 */
namespace Fletch.Engine.Core;

// The live objects of one world in creation order, and the look-ups by name, tag and type.
// Destroyed objects stay listed (and skipped) until the end of the frame compacts the list.
internal sealed class ObjectIndex
{
    readonly List<SceneObject> objects = [];
    bool needsCompaction;

    /// <summary>
    /// Hands out the index's own list, not a copy, so a change made through it changes the index.
    /// </summary>
    public List<SceneObject> All => objects;

    public void Add(SceneObject obj) => objects.Add(obj);

    /// <summary>An object and all its descendants, parents first.</summary>
    public static void CollectTree(SceneObject obj, List<SceneObject> into)
    {
        // Depth first, appending without clearing: A with children B and D, where B holds C, gives
        // A, B, C, D.
        into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectTree(child.SceneObject, into);
    }

    public void NoteDestroyed() => needsCompaction = true;

    public void Compact(bool force = false)
    {
        // Forcing runs the pass even when no destruction was noted.
        if (!needsCompaction && !force) return;
        objects.RemoveAll(o => o.destroyed);
        needsCompaction = false;
    }

    public void Clear()
    {
        objects.Clear();
        needsCompaction = false;
    }

    public SceneObject? Find(string name)
    {
        foreach (var obj in objects)
            if (obj.Name == name && obj.ActiveInHierarchy) return obj;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in objects)
            if (obj.Tag == tag && obj.ActiveInHierarchy) return obj;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var obj in objects)
            if (obj.Tag == tag && obj.ActiveInHierarchy) found.Add(obj);
        return [.. found];
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var obj in objects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var found = new List<T>();
        FindObjectsOfType(found, includeInactive);
        return [.. found];
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            // The list is cleared once, before the loop, so gathering from several objects relies
            // on GetComponents appending.
            obj.GetComponents(into);
        }
    }
}
