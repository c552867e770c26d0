using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Draws one mesh several times from one component: each instance has its own material and a
/// matrix in this object's local axes, and the first <see cref="VisibleCount"/> instances are
/// drawn. Moving an instance is one matrix write, with no scene object or transform of its own,
/// so a thing made of a handful of short-lived pieces costs next to nothing per frame. Drawn
/// wherever a mesh renderer would be: same layer masks, transparent instances sorted far to near
/// with every other transparent draw.
/// </summary>
public sealed class InstancedMeshRenderer : Behaviour
{
    internal int registrySlot = -1;

    // A spawned copy takes the template's instances; the arrays are copied, never shared.
    [Cloned] Matrix4x4[] matrices = [];
    [Cloned] Material?[] materials = [];
    [Cloned] int visibleCount;

    public Mesh? Mesh { get; set; }

    /// <summary>How many instances there are room for.</summary>
    public int Capacity => matrices.Length;

    /// <summary>How many instances, from the first, are drawn; kept within 0..<see cref="Capacity"/>.</summary>
    public int VisibleCount
    {
        get => visibleCount;
        set => visibleCount = Math.Clamp(value, 0, matrices.Length);
    }

    /// <summary>Makes room for <paramref name="count"/> instances, keeping those already set; new ones start at the identity with no material.</summary>
    public void SetCapacity(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        int old = matrices.Length;
        Array.Resize(ref matrices, count);
        Array.Resize(ref materials, count);
        for (int i = old; i < count; i++) matrices[i] = Matrix4x4.Identity;
        visibleCount = Math.Min(visibleCount, count);
    }

    public Material? GetMaterial(int index) => materials[index];

    public void SetMaterial(int index, Material? material) => materials[index] = material;

    /// <summary>The instance's pose in this object's local axes.</summary>
    public Matrix4x4 GetLocalMatrix(int index) => matrices[index];

    public void SetLocalMatrix(int index, in Matrix4x4 local) => matrices[index] = local;

    /// <summary>Sets an instance's pose and look in one call.</summary>
    public void SetInstance(int index, in Matrix4x4 local, Material? material)
    {
        matrices[index] = local;
        materials[index] = material;
    }

    /// <summary>The instance's pose in world space, as it is drawn.</summary>
    public Matrix4x4 GetWorldMatrix(int index) => matrices[index] * Transform.LocalToWorld;

    protected override void OnEnable() => World!.Rendering.Add(this);

    protected override void OnDisable() => World!.Rendering.Remove(this);
}
