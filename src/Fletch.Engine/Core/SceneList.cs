namespace Fletch.Engine.Core;

/// <summary>Scene builders by build index and name; holds no world, so a command line can be checked before one exists.</summary>
public sealed class SceneList : ISceneList
{
    readonly Dictionary<int, (string Name, Action<World> Build)> builders = [];

    public int Count => builders.Count;

    public void Register(int buildIndex, string name, Action<World> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentNullException.ThrowIfNull(build);
        if (builders.Values.Any(b => b.Name == name) && !(builders.TryGetValue(buildIndex, out var same) && same.Name == name))
            throw new ArgumentException($"a scene named {name} is already registered", nameof(name));
        builders[buildIndex] = (name, build);
    }

    public bool Exists(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>The build index of a scene name, or −1.</summary>
    public int IndexOf(string name)
    {
        foreach (var (index, entry) in builders)
            if (entry.Name == name) return index;
        return -1;
    }

    public string NameOf(int buildIndex) => builders.TryGetValue(buildIndex, out var entry) ? entry.Name : "";

    internal bool TryGet(int buildIndex, out (string Name, Action<World> Build) entry) => builders.TryGetValue(buildIndex, out entry);
}
