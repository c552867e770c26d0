using System.Buffers;
using System.Numerics;
using Fletch.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

/// <summary>
/// A shape from a vertex and triangle-index list: the convex hull of the vertices when
/// <see cref="Convex"/> is set (fragments, loose props), else the triangles themselves (terrain,
/// static scenery; rays hit their front faces only). Triangle meshes cannot move freely: on a
/// dynamic rigid body the convex hull is used.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Cloned] Vector3[] vertices = [];
    [Cloned] int[] indices = [];
    [Cloned] bool convex;
    // The closed surface a convex hull's mass is taken from (three corners per triangle), or none.
    [Cloned] Vector3[] solid = [];

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; solid = []; ShapeChanged(); }
    }

    /// <summary>Three indices into <see cref="Vertices"/> per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices
    {
        get => indices;
        set { indices = value ?? []; ShapeChanged(); }
    }

    public bool Convex
    {
        get => convex;
        set { convex = value; ShapeChanged(); }
    }

    /// <summary>Sets vertices and indices at once, rebuilding the shape once.</summary>
    public void SetMesh(Vector3[] newVertices, int[] newIndices)
    {
        vertices = newVertices ?? [];
        indices = newIndices ?? [];
        solid = [];
        ShapeChanged();
    }

    /// <summary>
    /// A convex hull of <paramref name="corners"/> whose mass is worked out exactly from
    /// <paramref name="surface"/> (three corners per triangle of the closed solid they span), where
    /// the physics would sample it at a cost of tens of microseconds per body.
    /// </summary>
    internal void SetConvexHull(Vector3[] corners, Vector3[] surface)
    {
        vertices = corners ?? [];
        indices = [];
        solid = surface ?? [];
        convex = true;
        ShapeChanged();
    }

    // The vertex and index arrays may be changed in place without a setter: always build afresh.
    internal override bool KeepsShapes => false;

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool mustBeConvex)
    {
        if (vertices.Length == 0) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = frame.Apply(vertices[i] + Center);

        if (convex || mustBeConvex)
        {
            if (convex && solid.Length >= 12)
            {
                // Read once, by the shape's constructor: a rented buffer, not one more array per body.
                var surface = ArrayPool<Vector3>.Shared.Rent(solid.Length);
                try
                {
                    for (int i = 0; i < solid.Length; i++) surface[i] = frame.Apply(solid[i] + Center);
                    into.Add(new HullShape(placed, surface.AsSpan(0, solid.Length)));
                }
                finally
                {
                    ArrayPool<Vector3>.Shared.Return(surface);
                }
                return;
            }
            into.Add(new PointCloudShape(placed));
            return;
        }
        if (indices.Length < 3) return;
        var mesh = new TriangleMesh(placed, indices.AsSpan(0, indices.Length - indices.Length % 3), true);
        foreach (var triangle in TriangleShape.CreateAllShapes(mesh)) into.Add(triangle);
    }
}
