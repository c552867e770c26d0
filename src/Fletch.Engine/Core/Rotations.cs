using System.Numerics;
using Fletch.Engine.Maths;

namespace Fletch.Engine.Core;

// The rotation formulas the scene graph uses; they live in MathX so game code shares them.
internal static class Rotations
{
    public static Quaternion Euler(Vector3 degrees) => MathX.Euler(degrees);

    public static Vector3 ToEuler(Quaternion q) => MathX.ToEuler(q);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) => MathX.AngleAxis(degrees, axis);

    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => MathX.LookRotation(forward, up);
}
