using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A mesh whose vertices follow bones: vertex i moves with <c>Bones[Mesh.BoneIndices[i]]</c>.
/// <see cref="BindPoses"/> hold, per bone, the matrix from the mesh's space to that bone's
/// space at the moment the mesh was modelled; without them the bind pose is taken from the
/// bones as they stand when first drawn. Posed on the CPU, only when a bone has moved.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    Mesh? posed;
    Mesh? posedFrom;
    int posedVersion = -1;
    uint[] boneVersions = [];
    uint ownVersion;
    Vector3[] vertices = [];
    Vector3[] normals = [];

    public Transform[] Bones { get; set; } = [];

    public Matrix4x4[]? BindPoses { get; set; }

    /// <summary>Records the current bone poses as the bind pose.</summary>
    public void CaptureBindPose()
    {
        var toMesh = Transform.LocalToWorld;
        var poses = new Matrix4x4[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            Matrix4x4.Invert(Bones[i].LocalToWorld, out var worldToBone);
            poses[i] = toMesh * worldToBone;
        }
        BindPoses = poses;
    }

    public override Mesh? MeshToDraw
    {
        get
        {
            var source = Mesh;
            if (source?.BoneIndices is null || Bones.Length == 0) return source;
            if (BindPoses is null || BindPoses.Length != Bones.Length) CaptureBindPose();
            if (!Changed(source)) return posed;
            Pose(source);
            return posed;
        }
    }

    bool Changed(Mesh source)
    {
        if (posed is null || posedFrom != source || posedVersion != source.Version || boneVersions.Length != Bones.Length || ownVersion != Transform.Version)
            return true;
        for (int i = 0; i < Bones.Length; i++)
            if (Bones[i].Version != boneVersions[i]) return true;
        return false;
    }

    void Pose(Mesh source)
    {
        int n = source.VertexCount;
        if (vertices.Length != n)
        {
            vertices = new Vector3[n];
            normals = new Vector3[n];
        }
        if (boneVersions.Length != Bones.Length) boneVersions = new uint[Bones.Length];
        Matrix4x4.Invert(Transform.LocalToWorld, out var worldToMesh);
        var bones = BindPoses!;
        var indices = source.BoneIndices!;
        for (int i = 0; i < n; i++)
        {
            int b = Math.Clamp(indices[i], 0, Bones.Length - 1);
            var m = bones[b] * Bones[b].LocalToWorld * worldToMesh;
            vertices[i] = Vector3.Transform(source.Vertices[i], m);
            var normal = Vector3.TransformNormal(source.Normals[i], m);
            normals[i] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : source.Normals[i];
        }
        if (posed is null || posedFrom != source || posedVersion != source.Version)
        {
            posed = new Mesh(source.Name + " (posed)", vertices, normals, source.Uvs, source.Triangles, source.Colors);
            posedFrom = source;
            posedVersion = source.Version;
        }
        else posed.MarkChanged();
        for (int i = 0; i < Bones.Length; i++) boneVersions[i] = Bones[i].Version;
        ownVersion = Transform.Version;
    }
}
