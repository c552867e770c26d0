using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The small props every range is dressed with, and the two placements they are built from: a
/// free-standing prop at a world position, and a part under a parent at a local pose.
/// </summary>
public static class RangeProps
{
    /// <summary>A mesh at <paramref name="position"/> (world space), under <paramref name="parent"/> if given.</summary>
    public static SceneObject Prop(World world, string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Materials.Solid(color, name); });
        return obj;
    }

    /// <summary>A mesh under <paramref name="parent"/> at a local pose; works on templates outside a world too.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 localPosition, Quaternion localRotation)
    {
        var part = parent.AddChild(name, localPosition);
        part.Transform.LocalRotation = localRotation;
        part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Materials.Solid(color, name); });
        return part;
    }

    /// <summary>
    /// A conifer: a trunk and two crowns, its size varied by where it stands (up to
    /// <paramref name="sizeSpread"/> above 0.9) so a row of them does not look stamped.
    /// </summary>
    public static SceneObject Tree(World world, Vector3 foot, Color leaves, float sizeSpread = 0.25f, Transform? parent = null)
    {
        var tree = world.CreateObject("Tree", parent);
        tree.Transform.Position = foot;
        float scale = 0.9f + sizeSpread * MathF.Abs(MathF.Sin(foot.X * 1.7f + foot.Z));
        tree.Transform.LocalScale = new Vector3(scale);
        Part(tree, "Trunk", MeshBuilder.Cylinder(0.22f, 2f, 6), Palette.Wood, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Part(tree, "Crown", MeshBuilder.Cone(1.6f, 3.2f, 7), leaves, new Vector3(0f, 3.4f, 0f), Quaternion.Identity);
        Part(tree, "Crown", MeshBuilder.Cone(1.2f, 2.4f, 7), leaves * 1.1f, new Vector3(0f, 4.6f, 0f), Turn(0f, 25f));
        return tree;
    }

    /// <summary>A low rock: a coarse sphere of <paramref name="radius"/>, squashed by <paramref name="scale"/>.</summary>
    public static SceneObject Rock(World world, float radius, int sides, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var rock = Prop(world, "Rock", MeshBuilder.Sphere(radius, 4, sides), Palette.Stone, position, parent);
        rock.Transform.LocalScale = scale;
        return rock;
    }

    /// <summary>A round hay bale lying on its side, its axis turned <paramref name="yaw"/> degrees.</summary>
    public static SceneObject RoundBale(World world, Vector3 position, float yaw, Transform? parent = null)
    {
        var bale = Prop(world, "Hay Bale", MeshBuilder.Cylinder(0.7f, 1.4f, 10), Palette.Straw, position, parent);
        bale.Transform.Rotation = Turn(0f, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        return bale;
    }

    /// <summary>Pitch (positive looks down), then yaw (positive turns right), in degrees.</summary>
    public static Quaternion Turn(float pitch, float yaw) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
}
