using Fletch.Engine.Maths;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose while enabled and active.</summary>
public class MeshRenderer : Behaviour
{
    internal int registrySlot = -1;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>The box round the drawn mesh in world space (zero when there is no mesh).</summary>
    public Bounds WorldBounds => Mesh is null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    /// <summary>The mesh to draw this frame; the skinned variant poses it first.</summary>
    public virtual Mesh? MeshToDraw => Mesh;

    protected override void OnEnable() => World!.Rendering.Add(this);

    protected override void OnDisable() => World!.Rendering.Remove(this);
}
