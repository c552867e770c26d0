using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// What one camera draws this frame, decided here so that a backend only issues the draws:
/// the terrains, opaque renderers and particle effects on layers in the camera's culling mask
/// (in registry order), and the transparent renderers sorted far to near from the camera.
/// One view is reused camera after camera; collecting allocates nothing once the lists have grown.
/// </summary>
public sealed class CameraView
{
    readonly List<Terrain> terrains = [];
    readonly List<MeshRenderer> opaque = [];
    readonly List<(float Distance, MeshRenderer Renderer)> sorting = [];
    readonly List<MeshRenderer> transparent = [];
    readonly List<ParticleEffect> particles = [];
    static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Terrains with a material, in registry order.</summary>
    public IReadOnlyList<Terrain> Terrains => terrains;

    /// <summary>Opaque renderers with a mesh and a material, in registry order.</summary>
    public IReadOnlyList<MeshRenderer> Opaque => opaque;

    /// <summary>Transparent renderers with a mesh, farthest from the camera first.</summary>
    public IReadOnlyList<MeshRenderer> Transparent => transparent;

    /// <summary>Particle effects with live particles.</summary>
    public IReadOnlyList<ParticleEffect> Particles => particles;

    /// <summary>True when a camera draws what stands on this layer.</summary>
    public static bool Sees(Camera camera, int layer) => (camera.CullingMask & (1 << layer)) != 0;

    public void Collect(RenderRegistry registry, Camera camera)
    {
        terrains.Clear();
        opaque.Clear();
        sorting.Clear();
        transparent.Clear();
        particles.Clear();

        var allTerrains = registry.Terrains;
        for (int i = 0; i < allTerrains.Count; i++)
        {
            var terrain = allTerrains[i];
            if (Sees(camera, terrain.SceneObject.Layer) && terrain.Material is not null) terrains.Add(terrain);
        }

        var eye = camera.Transform.Position;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!Sees(camera, renderer.SceneObject.Layer) || renderer.Material is not { } material || renderer.MeshToDraw is null) continue;
            if (material.Transparent) sorting.Add((Vector3.DistanceSquared(renderer.Transform.Position, eye), renderer));
            else opaque.Add(renderer);
        }
        if (sorting.Count > 0)
        {
            sorting.Sort(FarthestFirst);
            foreach (var (_, renderer) in sorting) transparent.Add(renderer);
            sorting.Clear();
        }

        var effects = registry.ParticleEffects;
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (effect.ParticleCount > 0 && Sees(camera, effect.SceneObject.Layer)) particles.Add(effect);
        }
    }
}
