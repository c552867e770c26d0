namespace Fletch.Engine.Core;

/// <summary>
/// Content that spawned copies share with their template by design: meshes, materials,
/// textures, shaders, skies, clips, controllers. A field of such a type needs no clone marking.
/// </summary>
public interface ISharedAsset;
