using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// What a world has to draw: enabled cameras, renderers, lights, terrains and particle
/// effects, each added by its enable hook and removed by its disable hook, so a renderer never
/// scans the scene. Also holds the world's render settings, pipeline and debug lines.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<Camera> cameras = [];
    readonly List<Light> lights = [];
    readonly List<MeshRenderer> renderers = [];
    readonly List<InstancedMeshRenderer> instanced = [];
    readonly List<Terrain> terrains = [];
    readonly List<ParticleEffect> particles = [];
    int cameraOrder;
    uint particleSeed;

    public RenderRegistry(int seed = 1) => particleSeed = (uint)seed * 2654435761u | 1u;

    public RenderSettings Settings { get; } = new();

    public RenderPipeline Pipeline { get; } = new();

    public DebugLines DebugLines { get; } = new();

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled mesh renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Enabled instanced mesh renderers, in no particular order.</summary>
    public IReadOnlyList<InstancedMeshRenderer> InstancedRenderers => instanced;

    public IReadOnlyList<Terrain> Terrains => terrains;

    public IReadOnlyList<ParticleEffect> ParticleEffects => particles;

    /// <summary>The first enabled camera tagged "MainCamera"; null while there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.Tag == Camera.MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>The light the renderer shades with: the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights)
                if (l.Type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras by depth, ties in enable order; allocates nothing once the list has grown.</summary>
    public void GetCamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in cameras)
        {
            int i = into.Count;
            while (i > 0 && Later(into[i - 1], c)) i--;
            into.Insert(i, c);
        }
    }

    static bool Later(Camera a, Camera b) => a.Depth > b.Depth || (a.Depth == b.Depth && a.registrationOrder > b.registrationOrder);

    internal uint NextParticleSeed()
    {
        particleSeed ^= particleSeed << 13;
        particleSeed ^= particleSeed >> 17;
        particleSeed ^= particleSeed << 5;
        return particleSeed | 1u;
    }

    internal void Add(Camera camera)
    {
        if (cameras.Contains(camera)) return;
        camera.registrationOrder = cameraOrder++;
        cameras.Add(camera);
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(MeshRenderer renderer) => AddSlotted(renderers, renderer, ref renderer.registrySlot);

    internal void Remove(MeshRenderer renderer) => RemoveSlotted(renderers, renderer, ref renderer.registrySlot, (r, s) => r.registrySlot = s);

    internal void Add(InstancedMeshRenderer renderer) => AddSlotted(instanced, renderer, ref renderer.registrySlot);

    internal void Remove(InstancedMeshRenderer renderer) => RemoveSlotted(instanced, renderer, ref renderer.registrySlot, (r, s) => r.registrySlot = s);

    internal void Add(Terrain terrain) => AddSlotted(terrains, terrain, ref terrain.registrySlot);

    internal void Remove(Terrain terrain) => RemoveSlotted(terrains, terrain, ref terrain.registrySlot, (t, s) => t.registrySlot = s);

    internal void Add(ParticleEffect effect) => AddSlotted(particles, effect, ref effect.registrySlot);

    internal void Remove(ParticleEffect effect) => RemoveSlotted(particles, effect, ref effect.registrySlot, (p, s) => p.registrySlot = s);

    // Renderers come and go with every arrow and fragment: keep each one's index so removal is a swap, not a search.
    static void AddSlotted<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    static void RemoveSlotted<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot)
    {
        if (slot < 0) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[slot] = moved;
        setSlot(moved, slot);
        list.RemoveAt(last);
        slot = -1;
    }
}
