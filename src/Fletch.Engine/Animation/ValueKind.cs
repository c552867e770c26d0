namespace Fletch.Engine.Animation;

// The value type of an animated member; curve values travel as Vector4 whatever the kind.
internal enum ValueKind
{
    Float,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Rotation, // quaternion as (x, y, z, w); keys are Euler angles
}
