using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>One mesh a camera draws, with its material and world matrix, already resolved.</summary>
public readonly struct ViewDraw(Mesh mesh, Material material, Matrix4x4 world)
{
    public Mesh Mesh { get; } = mesh;

    public Material Material { get; } = material;

    public Matrix4x4 World { get; } = world;
}
