using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// What one camera draws this frame, decided here so that a backend only issues the draws:
/// the terrains, opaque renderers, opaque instances and particle effects on layers in the camera's
/// culling mask (in registry order), and the transparent draws, renderers and instances alike,
/// sorted far to near from the camera.
/// One view is reused camera after camera; collecting allocates nothing once the lists have grown.
/// </summary>
public sealed class CameraView
{
    readonly List<Terrain> terrains = [];
    readonly List<MeshRenderer> opaque = [];
    readonly List<ViewDraw> opaqueInstances = [];
    readonly List<(float Distance, ViewDraw Draw, MeshRenderer? Renderer)> sorting = [];
    readonly List<MeshRenderer> transparent = [];
    readonly List<ViewDraw> transparentDraws = [];
    readonly List<ParticleEffect> particles = [];
    static readonly Comparison<(float Distance, ViewDraw Draw, MeshRenderer? Renderer)> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Terrains with a material, in registry order.</summary>
    public IReadOnlyList<Terrain> Terrains => terrains;

    /// <summary>Opaque renderers with a mesh and a material, in registry order.</summary>
    public IReadOnlyList<MeshRenderer> Opaque => opaque;

    /// <summary>Visible opaque instances of instanced renderers with a mesh and a material, in registry order.</summary>
    public IReadOnlyList<ViewDraw> OpaqueInstances => opaqueInstances;

    /// <summary>Transparent mesh renderers with a mesh, farthest from the camera first.</summary>
    public IReadOnlyList<MeshRenderer> Transparent => transparent;

    /// <summary>Everything transparent to draw, mesh renderers and visible instances, farthest from the camera first.</summary>
    public IReadOnlyList<ViewDraw> TransparentDraws => transparentDraws;

    /// <summary>Particle effects with live particles.</summary>
    public IReadOnlyList<ParticleEffect> Particles => particles;

    /// <summary>True when a camera draws what stands on this layer.</summary>
    public static bool Sees(Camera camera, int layer) => (camera.CullingMask & (1 << layer)) != 0;

    public void Collect(RenderRegistry registry, Camera camera)
    {
        terrains.Clear();
        opaque.Clear();
        opaqueInstances.Clear();
        sorting.Clear();
        transparent.Clear();
        transparentDraws.Clear();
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
            if (material.Transparent)
            {
                var world = renderer.Transform.LocalToWorld;
                sorting.Add((Vector3.DistanceSquared(world.Translation, eye), new ViewDraw(renderer.MeshToDraw!, material, world), renderer));
            }
            else opaque.Add(renderer);
        }
        var instanced = registry.InstancedRenderers;
        for (int i = 0; i < instanced.Count; i++)
        {
            var renderer = instanced[i];
            if (renderer.VisibleCount == 0 || renderer.Mesh is not { } mesh || !Sees(camera, renderer.SceneObject.Layer)) continue;
            var parent = renderer.Transform.LocalToWorld;
            for (int k = 0; k < renderer.VisibleCount; k++)
            {
                if (renderer.GetMaterial(k) is not { } material) continue;
                var world = renderer.GetLocalMatrix(k) * parent;
                if (material.Transparent) sorting.Add((Vector3.DistanceSquared(world.Translation, eye), new ViewDraw(mesh, material, world), null));
                else opaqueInstances.Add(new ViewDraw(mesh, material, world));
            }
        }
        if (sorting.Count > 0)
        {
            sorting.Sort(FarthestFirst);
            foreach (var (_, draw, renderer) in sorting)
            {
                transparentDraws.Add(draw);
                if (renderer is not null) transparent.Add(renderer);
            }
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
