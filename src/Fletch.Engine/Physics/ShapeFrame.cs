using System.Numerics;

namespace Fletch.Engine.Physics;

// Where a collider's own origin sits in its body's axes, and the collider's world scale
// (baked into shape sizes, since simulated bodies carry no scale).
internal readonly record struct ShapeFrame(Vector3 Translation, Quaternion Rotation, Vector3 Scale)
{
    public static readonly ShapeFrame Identity = new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public Vector3 Apply(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);
}
