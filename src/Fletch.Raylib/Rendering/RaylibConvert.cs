using System.Numerics;
using EngineColor = Fletch.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Fletch.RaylibBackend.Rendering;

// The one place our left-handed world meets GL's right-handed one: z is negated.
internal static class RaylibConvert
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix (System.Numerics, row vectors) as raylib wants it: mirrored and column-major.</summary>
    public static Matrix4x4 ToGlMatrix(Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    public static RayColor ToRay(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RayColor(r, g, b, a);
    }

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(EngineColor c) => new(c.R, c.G, c.B, c.A);
}
