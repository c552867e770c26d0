/*
 * Builds one simulated box from the frame-scaled size and the centre, and reports a shape change
 * whenever the size is set.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Fletch.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths in local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Cloned] Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool mustBeConvex)
    {
        // Mirroring makes a scale negative: size 2 at scale -3 still gives edge 6.
        var scaled = Vector3.Abs(size * frame.Scale);
        // A flat box keeps some thickness: edge 0 becomes 1e-4.
        var core = new BoxShape(MathF.Max(scaled.X, 1e-4f), MathF.Max(scaled.Y, 1e-4f), MathF.Max(scaled.Z, 1e-4f));
        into.Add(Place(core, frame.Apply(Center), frame.Rotation));
    }
}
