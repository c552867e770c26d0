namespace Fletch.Engine.Core;

/// <summary>Where scene builders are registered: a world's scene manager, or a bare list for resolving names without a world.</summary>
public interface ISceneList
{
    /// <summary>Registers a builder. It makes objects with <see cref="World.CreateObject"/> and <see cref="World.Spawn(SceneObject)"/>.</summary>
    void Register(int buildIndex, string name, Action<World> build);
}
