using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// Two fingers described as a gesture sees them: the midpoint between them, their distance
/// apart and the angle of the line from the second finger to the first, in degrees
/// counter-clockwise from screen right. Pixels from the bottom-left.
/// </summary>
public readonly record struct FingerPair(Vector2 Centre, float Spread, float AngleDegrees)
{
    Vector2 HalfOffset
    {
        get
        {
            float radians = AngleDegrees * (MathF.PI / 180f);
            return new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (Spread * 0.5f);
        }
    }

    /// <summary>Where finger 0 is.</summary>
    public Vector2 First => Centre + HalfOffset;

    /// <summary>Where finger 1 is.</summary>
    public Vector2 Second => Centre - HalfOffset;

    /// <summary>The pair part of the way from a to b: midpoint, spread and angle each blended linearly.</summary>
    public static FingerPair Lerp(FingerPair a, FingerPair b, float t) => new(
        Vector2.Lerp(a.Centre, b.Centre, t),
        a.Spread + (b.Spread - a.Spread) * t,
        a.AngleDegrees + (b.AngleDegrees - a.AngleDegrees) * t);
}
