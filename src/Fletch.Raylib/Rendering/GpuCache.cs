/*
 * Keeps one GPU copy per engine asset and hands it out on request. A lookup compares the stored
 * version with the asset's: a match returns the stored copy, a mismatch frees it and uploads anew,
 * and a destroyed asset is released and yields null or 0. Sweep finds destroyed assets that nobody
 * asks for any more, and Dispose frees the rest. Uploads and frees are GL work, so calls belong on
 * the window's thread, and volumes also need GlFunctions loaded.
 */
using System.Numerics;
using Fletch.Engine.Diagnostics;
using Raylib_cs;
using EngineMesh = Fletch.Engine.Rendering.Mesh;
using EngineShader = Fletch.Engine.Rendering.Shader;
using EngineTexture = Fletch.Engine.Rendering.Texture2D;
using EngineVolume = Fletch.Engine.Rendering.VolumeTexture;

namespace Fletch.RaylibBackend.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, textures, volumes and shaders, uploaded on first use and
/// again when their version changes; a destroyed or replaced asset's copy is freed at once.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    sealed class MeshEntry
    {
        public Raylib_cs.Mesh Gpu;
        /// <summary>
        /// The asset's version at the time of upload; any difference, not just a higher number,
        /// triggers a new upload.
        /// </summary>
        public int Version;
    }

    sealed class TextureEntry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        /// <summary>
        /// Kept apart from the version so that a change of filter alone costs one GL setting and no
        /// pixel upload.
        /// </summary>
        public bool Smooth;
    }

    sealed class VolumeEntry
    {
        /// <summary>
        /// Zero records that creation failed for this version.
        /// </summary>
        public uint Id;
        public int Version;
        public bool Smooth;
    }

    /// <summary>
    /// Keyed by object identity, so two assets with equal contents still get separate copies.
    /// </summary>
    readonly Dictionary<EngineMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineVolume, VolumeEntry> volumes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by shader and pass number, since each pass is a program of its own. Entries stay until
    /// Dispose; Sweep does not visit them.
    /// </summary>
    readonly Dictionary<(EngineShader, int), Raylib_cs.Shader> shaders = [];
    /// <summary>
    /// Scratch lists for Sweep, empty between calls and kept as fields so that their storage is
    /// reused.
    /// </summary>
    readonly List<EngineMesh> deadMeshes = [];
    readonly List<EngineTexture> deadTextures = [];
    readonly List<EngineVolume> deadVolumes = [];
    readonly Log log;

    public GpuCache(Log log) => this.log = log;

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count;

    public int VolumeCount => volumes.Count;

    /// <summary>The uploaded mesh, or null for an empty or destroyed one.</summary>
    public Raylib_cs.Mesh? Mesh(EngineMesh mesh)
    {
        // A mesh that has become empty also loses its earlier copy here, and is uploaded again
        // once it has triangles.
        if (mesh.IsDestroyed || mesh.TriangleCount == 0)
        {
            Release(mesh);
            return null;
        }
        if (meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Gpu;
            // The result is a struct holding buffer ids and pointers, so a copy a caller kept from
            // before this point refers to freed memory. Ask again for each draw rather than
            // storing it.
            Raylib.UnloadMesh(entry.Gpu);
            entry.Gpu = Upload(mesh);
            entry.Version = mesh.Version;
            return entry.Gpu;
        }
        entry = new MeshEntry { Gpu = Upload(mesh), Version = mesh.Version };
        meshes[mesh] = entry;
        return entry.Gpu;
    }

    public void Release(EngineMesh mesh)
    {
        if (meshes.Remove(mesh, out var entry)) Raylib.UnloadMesh(entry.Gpu);
    }

    // Mirrors z and reverses each triangle, so faces seen from outside stay front faces in GL.
    // Indices are 16-bit in raylib: bigger meshes are laid out unindexed.
    static Raylib_cs.Mesh Upload(EngineMesh source)
    {
        var tris = source.Triangles;
        // With at most 65535 vertices the highest index is 65534, which fits a ushort. A mesh of
        // 70,000 vertices and 100,000 triangles is instead written as 300,000 vertices, three per
        // triangle.
        bool indexed = source.VertexCount <= ushort.MaxValue;
        int vertexCount = indexed ? source.VertexCount : tris.Length;
        var gpu = new Raylib_cs.Mesh(vertexCount, source.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (source.Colors is not null) gpu.AllocColors();
        var positions = (Vector3*)gpu.Vertices;
        var normals = (Vector3*)gpu.Normals;
        var uvs = (Vector2*)gpu.TexCoords;
        var colors = (Raylib_cs.Color*)gpu.Colors;
        var sourceColors = source.Colors;
        if (indexed)
        {
            for (int i = 0; i < source.VertexCount; i++) Put(i, i);
            gpu.AllocIndices();
            var indices = (ushort*)gpu.Indices;
            for (int t = 0; t < tris.Length; t += 3)
            {
                // Swapping the last two corners turns triangle (0, 1, 2) into (0, 2, 1). Negating
                // z flips the winding, and this flips it back.
                indices[t] = (ushort)tris[t];
                indices[t + 1] = (ushort)tris[t + 2];
                indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        else
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                Put(t, tris[t]);
                Put(t + 1, tris[t + 2]);
                Put(t + 2, tris[t + 1]);
            }
        }

        // Copies source vertex "from" into GPU slot "to". Both layouts go through here, so
        // mirroring and the v flip stay the same for each. Normals and Uvs must be as long as
        // Vertices.
        void Put(int to, int from)
        {
            positions[to] = RaylibConvert.ToGl(source.Vertices[from]);
            normals[to] = RaylibConvert.ToGl(source.Normals[from]);
            var uv = source.Uvs[from];
            uvs[to] = new Vector2(uv.X, 1f - uv.Y); // rows are uploaded top first
            if (sourceColors is not null) colors[to] = RaylibConvert.ToRay(sourceColors[from]);
        }
        // Passed by reference because raylib writes the new buffer ids into the struct; returning
        // it earlier would lose them. False asks for static buffers, as changes arrive through a
        // fresh upload. The arrays allocated above stay with the mesh until UnloadMesh.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>The uploaded texture, or null when destroyed.</summary>
    public Raylib_cs.Texture2D? Texture(EngineTexture texture)
    {
        if (texture.IsDestroyed)
        {
            Release(texture);
            return null;
        }
        if (textures.TryGetValue(texture, out var entry))
        {
            // A new upload applies the current filter itself, so the filter-only branch is needed
            // just when the version is unchanged.
            if (entry.Version != texture.Version)
            {
                Raylib.UnloadTexture(entry.Gpu);
                entry.Gpu = Upload(texture);
                entry.Version = texture.Version;
                entry.Smooth = texture.Smooth;
            }
            else if (entry.Smooth != texture.Smooth)
            {
                Raylib.SetTextureFilter(entry.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                entry.Smooth = texture.Smooth;
            }
            return entry.Gpu;
        }
        entry = new TextureEntry { Gpu = Upload(texture), Version = texture.Version, Smooth = texture.Smooth };
        textures[texture] = entry;
        return entry.Gpu;
    }

    public void Release(EngineTexture texture)
    {
        if (textures.Remove(texture, out var entry)) Raylib.UnloadTexture(entry.Gpu);
    }

    // Our rows count from the bottom; GL images here are laid out top row first.
    static Raylib_cs.Texture2D Upload(EngineTexture texture)
    {
        int w = texture.Width, h = texture.Height;
        var image = Raylib.GenImageColor(w, h, Raylib_cs.Color.White);
        var data = (Raylib_cs.Color*)image.Data;
        var pixels = texture.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                data[(h - 1 - y) * w + x] = RaylibConvert.ToRay(pixels[y * w + x]);
        var gpu = Raylib.LoadTextureFromImage(image);
        // The pixels are on the GPU by now, so the CPU image can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>The GL id of an uploaded volume, or 0 when it cannot be made.</summary>
    public uint Volume(EngineVolume volume)
    {
        if (volume.IsDestroyed)
        {
            Release(volume);
            return 0;
        }
        if (volumes.TryGetValue(volume, out var entry) && entry.Version == volume.Version)
        {
            if (entry.Smooth != volume.Smooth)
            {
                GlFunctions.SetVolumeFilter(entry.Id, volume.Smooth);
                entry.Smooth = volume.Smooth;
            }
            return entry.Id;
        }
        // The entry is non-null here only when its version is out of date. Its old texture goes
        // first; DeleteTexture ignores id 0 from an earlier failure.
        if (entry is not null) GlFunctions.DeleteTexture(entry.Id);
        // Four bytes per voxel in r, g, b, a order, matching the format CreateVolume passes to GL.
        var bytes = new byte[volume.Pixels.Length * 4];
        int i = 0;
        foreach (var c in volume.Pixels)
        {
            var (r, g, b, a) = c.ToBytes();
            bytes[i++] = r; bytes[i++] = g; bytes[i++] = b; bytes[i++] = a;
        }
        uint id;
        fixed (byte* p = bytes) id = GlFunctions.CreateVolume(volume.Width, volume.Height, volume.Depth, p, volume.Smooth);
        if (id == 0) log.Warning($"volume texture {volume.Name} could not be made on this GL");
        // A failure is stored too, with id 0, so later calls return 0 without retrying or warning
        // again until the version changes.
        volumes[volume] = new VolumeEntry { Id = id, Version = volume.Version, Smooth = volume.Smooth };
        return id;
    }

    public void Release(EngineVolume volume)
    {
        if (volumes.Remove(volume, out var entry)) GlFunctions.DeleteTexture(entry.Id);
    }

    /// <summary>One pass of a shader, compiled on first use; an invalid one falls back to raylib's default with one log line.</summary>
    public Raylib_cs.Shader Shader(EngineShader shader, int pass)
    {
        if (shaders.TryGetValue((shader, pass), out var compiled)) return compiled;
        // A null vertex source makes raylib use its default vertex shader. The result is cached
        // whether or not it is valid, which keeps the error to one log line per pass.
        compiled = Raylib.LoadShaderFromMemory(null, shader.Passes[pass]);
        if (!Raylib.IsShaderValid(compiled)) log.Error($"shader {shader.Name} pass {pass} did not compile; drawing it as a plain copy");
        shaders[(shader, pass)] = compiled;
        return compiled;
    }

    /// <summary>Frees the copies of assets destroyed since the last call; run once a frame.</summary>
    public void Sweep()
    {
        // Destroyed assets are gathered first and released afterwards, so no dictionary changes
        // while it is being walked.
        foreach (var (mesh, _) in meshes)
            if (mesh.IsDestroyed) deadMeshes.Add(mesh);
        foreach (var (texture, _) in textures)
            if (texture.IsDestroyed) deadTextures.Add(texture);
        foreach (var (volume, _) in volumes)
            if (volume.IsDestroyed) deadVolumes.Add(volume);
        foreach (var m in deadMeshes) Release(m);
        foreach (var t in deadTextures) Release(t);
        foreach (var v in deadVolumes) Release(v);
        deadMeshes.Clear();
        deadTextures.Clear();
        deadVolumes.Clear();
    }

    /// <summary>
    /// Run this while the window is still open and before GlFunctions.Unload, after which
    /// DeleteTexture does nothing. The dictionaries end up empty, so a second call frees nothing
    /// twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var entry in meshes.Values) Raylib.UnloadMesh(entry.Gpu);
        foreach (var entry in textures.Values) Raylib.UnloadTexture(entry.Gpu);
        foreach (var entry in volumes.Values) GlFunctions.DeleteTexture(entry.Id);
        foreach (var s in shaders.Values)
            if (Raylib.IsShaderValid(s)) Raylib.UnloadShader(s);
        meshes.Clear();
        textures.Clear();
        volumes.Clear();
        shaders.Clear();
    }
}
