/*
 * Gives the body being built one Jitter sphere, placed at the scaled centre.
 */
using Fletch.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Fletch.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    [Cloned] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool mustBeConvex)
    {
        // A sphere cannot stretch per axis: radius 0.5 under scale (1, 3, 2) becomes 1.5.
        float scale = MaxAbs(MaxAbs(frame.Scale.X, frame.Scale.Y), frame.Scale.Z);
        // Zero or negative radii, which the setter accepts, become 0.0001 here.
        var core = new SphereShape(MathF.Max(radius * scale, 1e-4f));
        into.Add(Place(core, frame.Apply(Center), frame.Rotation));
    }
}
