using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Triangles made in code, in world axes (X right, Y up, Z forward). Each triangle (a, b, c)
/// winds so that cross(b − a, c − a) points out of its front face; only front faces are drawn.
/// Vertex normals, UVs and the optional vertex colours and bone indices run parallel to
/// <see cref="Vertices"/>. Changing the data bumps <see cref="Version"/> so the renderer
/// uploads it again; <see cref="Destroy"/> frees the GPU copy.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Color[]? colors;
    int[] triangles = [];
    int[]? boneIndices;
    Vector2[]? latheProfile;

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, Color[]? colors = null)
        : this(name) => SetData(vertices, normals, uvs, triangles, colors);

    public string Name { get; set; }

    public Vector3[] Vertices => vertices;

    public Vector3[] Normals => normals;

    public Vector2[] Uvs => uvs;

    /// <summary>Per-vertex colours multiplied into the material colour; null for white.</summary>
    public Color[]? Colors => colors;

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles => triangles;

    /// <summary>For skinned meshes: the bone each vertex follows (one bone per vertex); null otherwise.</summary>
    public int[]? BoneIndices
    {
        get => boneIndices;
        set
        {
            if (value is not null && value.Length != vertices.Length)
                throw new ArgumentException("one bone index per vertex", nameof(value));
            boneIndices = value;
        }
    }

    /// <summary>
    /// For a mesh turned from a profile (<see cref="MeshBuilder.Lathe"/>): the profile's points,
    /// (radius, height) from bottom to top; null for any other mesh, and once the data changes.
    /// The fracturer splits a lathe that is not convex (a bottle's neck) into convex bands by it.
    /// </summary>
    public IReadOnlyList<Vector2>? LatheProfile => latheProfile;

    /// <summary>How many segments the lathe went round in; 0 when <see cref="LatheProfile"/> is null.</summary>
    public int LatheSegments { get; private set; }

    public int VertexCount => vertices.Length;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>The box around the vertices, kept up to date by <see cref="SetData"/> and <see cref="MarkChanged"/>.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Grows whenever the data changes.</summary>
    public int Version { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Replaces all vertex data at once.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors is not null && colors.Length != vertices.Length))
            throw new ArgumentException("normals, UVs and colours need one entry per vertex");
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles need three indices each", nameof(triangles));
        foreach (var index in triangles)
            if ((uint)index >= (uint)vertices.Length) throw new ArgumentException($"triangle index {index} is outside the {vertices.Length} vertices");
        this.vertices = vertices;
        this.normals = normals;
        this.uvs = uvs;
        this.triangles = triangles;
        this.colors = colors;
        if (boneIndices is not null && boneIndices.Length != vertices.Length) boneIndices = null;
        MarkChanged();
    }

    /// <summary>Call after writing into the arrays in place: recomputes the bounds and asks for a new upload.</summary>
    public void MarkChanged()
    {
        latheProfile = null;
        LatheSegments = 0;
        Bounds = Bounds.FromPoints(vertices);
        Version++;
    }

    /// <summary>Gives every vertex the normal of the (last) triangle using it: right for flat-shaded meshes.</summary>
    public void RecalculateFlatNormals()
    {
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (n.LengthSquared() < 1e-20f) continue;
            n = Vector3.Normalize(n);
            normals[a] = normals[b] = normals[c] = n;
        }
        // Only the normals changed: the shape, and so the lathe it was turned from, stays.
        Bounds = Bounds.FromPoints(vertices);
        Version++;
    }

    internal void MarkLathe(ReadOnlySpan<Vector2> profile, int segments)
    {
        latheProfile = profile.ToArray();
        LatheSegments = segments;
    }

    public void Destroy() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
