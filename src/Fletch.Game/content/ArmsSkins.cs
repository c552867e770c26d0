using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The arms' sleeves as one skinned mesh, so a skin is one material to swap: every "Sleeve"
/// part of an arms model (<see cref="ArmsModel"/>) becomes a bone of "Sleeves", whose mesh holds
/// all of them as they stand at rest. Skins are sleeve cloths of the palette's range.
/// </summary>
public static class ArmsSkins
{
    public static readonly Color[] Cloths =
    [
        ArmsModel.Sleeve,
        new(0.46f, 0.3f, 0.18f),
        new(0.24f, 0.3f, 0.46f),
    ];

    public static List<Material> Materials(string name)
    {
        var list = new List<Material>();
        for (int i = 0; i < Cloths.Length; i++) list.Add(new Material(Cloths[i]) { Name = $"{name} skin {i}" });
        return list;
    }

    /// <summary>Turns the sleeves of live arms at rest into one skinned mesh wearing <paramref name="skin"/>.</summary>
    public static SkinnedMeshRenderer Sleeves(SceneObject arms, Material skin)
    {
        var parts = new List<MeshRenderer>();
        Collect(arms.Transform, parts);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var bones = new List<int>();
        var toArms = arms.Transform.WorldToLocal;
        var boneTransforms = new Transform[parts.Count];
        for (int b = 0; b < parts.Count; b++)
        {
            var part = parts[b];
            boneTransforms[b] = part.Transform;
            var mesh = part.Mesh!;
            var m = part.Transform.LocalToWorld * toArms;
            int first = vertices.Count;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                vertices.Add(Vector3.Transform(mesh.Vertices[i], m));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], m)));
                bones.Add(b);
            }
            foreach (int t in mesh.Triangles) triangles.Add(first + t);
            part.SceneObject.RemoveComponent(part);
        }
        var sleeves = new Mesh("Sleeves", [.. vertices], [.. normals], new Vector2[vertices.Count], [.. triangles]) { BoneIndices = [.. bones] };
        var holder = arms.AddChild("Sleeves");
        holder.Layer = arms.Layer;
        var renderer = holder.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Mesh = sleeves;
            r.Material = skin;
            r.Bones = boneTransforms;
        });
        renderer.CaptureBindPose();
        return renderer;
    }

    static void Collect(Transform t, List<MeshRenderer> into)
    {
        if (t.SceneObject.Name == "Sleeve" && t.SceneObject.GetComponent<MeshRenderer>() is { Mesh: not null } r) into.Add(r);
        foreach (var child in t.Children) Collect(child, into);
    }
}
