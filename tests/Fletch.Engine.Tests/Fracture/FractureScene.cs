using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Fracture;

// Builders and measures for fracture tests.
internal static class FractureScene
{
    public static readonly Material Wood = new(new Color(0.8f, 0.6f, 0.3f)) { Name = "Wood" };

    public const int Segments = 12;

    public static readonly Material Glass = new(new Color(0.3f, 0.6f, 0.35f)) { Name = "Glass" };

    // A shoulder narrowing into a neck, then a lip flaring out: no part of it is convex as a whole.
    public static readonly Vector2[] NeckProfile = [new(0f, 0f), new(0.3f, 0f), new(0.12f, 0.15f), new(0.1f, 0.35f), new(0.13f, 0.37f), new(0.13f, 0.4f), new(0f, 0.4f)];

    // A bottle as the game builds one: the body on the object, the neck on a child, stretched.
    public static SceneObject Bottle(World world, Vector3 position)
    {
        var bottle = Breakable(world, MeshBuilder.Cylinder(0.3f, 0.8f, Segments), position, name: "Bottle");
        var neck = world.CreateObject("Neck", bottle.Transform);
        neck.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        neck.Transform.LocalScale = new Vector3(1f, 1.2f, 1f);
        neck.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Lathe(NeckProfile, Segments);
            r.Material = Glass;
        });
        return bottle;
    }


    public static SceneObject Breakable(World world, Mesh mesh, Vector3 position, Quaternion? rotation = null, string name = "Target")
    {
        var obj = world.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = Wood;
        });
        return obj;
    }

    public static MeshFracturer Fracturer(World world, int pieces = 12) =>
        world.CreateObject("Fracturer").AddComponent<MeshFracturer>(f => f.PieceCount = pieces);

    /// <summary>A piece's surface and cut meshes as one triangle list.</summary>
    public static (Vector3[] Points, int[] Triangles) Joined(FracturePiece piece)
    {
        var points = piece.Surface.Vertices.Concat(piece.Cut.Vertices).ToArray();
        int offset = piece.Surface.VertexCount;
        var triangles = piece.Surface.Triangles.Concat(piece.Cut.Triangles.Select(i => i + offset)).ToArray();
        return (points, triangles);
    }

    public static float SurfaceArea(Mesh mesh)
    {
        float area = 0f;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2f;
        return area;
    }
}
