using System.Numerics;
using Fletch.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Fletch.Engine.Physics;

/// <summary>
/// A capsule along <see cref="Direction"/>: <see cref="Height"/> is the full length, caps included,
/// and <see cref="Radius"/> the radius of the caps and the cylinder.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Cloned] float radius = 0.5f;
    [Cloned] float height = 2f;
    [Cloned] Axis direction = Axis.Y;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public Axis Direction
    {
        get => direction;
        set { direction = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool mustBeConvex)
    {
        var s = frame.Scale;
        (float along, float across) = direction switch
        {
            Axis.X => (MathF.Abs(s.X), MaxAbs(s.Y, s.Z)),
            Axis.Z => (MathF.Abs(s.Z), MaxAbs(s.X, s.Y)),
            _ => (MathF.Abs(s.Y), MaxAbs(s.X, s.Z)),
        };
        into.Add(Place(CreateCore(radius * across, height * along), frame.Apply(Center), frame.Rotation * AxisTurn(direction)));
    }

    internal static RigidBodyShape CreateCore(float radius, float height)
    {
        radius = MathF.Max(radius, 1e-4f);
        float cylinder = height - 2f * radius;
        return cylinder > 1e-5f ? new CapsuleShape(radius, cylinder) : new SphereShape(radius);
    }

    // Simulated capsules run along local Y; turn Y onto the chosen axis.
    static Quaternion AxisTurn(Axis axis) => axis switch
    {
        Axis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        Axis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
