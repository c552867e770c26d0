using System.Globalization;
using System.Numerics;

namespace Fletch.Engine.Maths;

/// <summary>
/// Scalar, vector and rotation helpers on System.Numerics, read in the world frame
/// X right, Y up, Z forward. A positive rotation about Y turns +Z towards +X, about X tilts
/// +Z towards -Y, about Z turns +X towards +Y. Euler angles are degrees applied about Z,
/// then X, then Y; angles read back lie in [0, 360). Interpolations clamp t to [0, 1]
/// unless named Unclamped. Nothing here allocates except the text formatting.
///
/// Not-a-number never gets through a clamp: it reads as the lower bound, so a clamped or
/// interpolated value stays finite when its factor came from a division by zero (a smoothing
/// of 0, two fingers at one point). A step or limit that is not a number counts as none.
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    // Below this squared length a vector has no usable direction.
    const float TinySquared = 1e-12f;

    /// <summary>The value within [0, 1]; not-a-number gives 0.</summary>
    public static float Clamp01(float value) => value > 1f ? 1f : value >= 0f ? value : 0f;

    /// <summary>The value within [min, max]; not-a-number gives min (and a min above max gives min).</summary>
    public static float Clamp(float value, float min, float max) => value > max ? (max >= min ? max : min) : value >= min ? value : min;

    public static int Clamp(int value, int min, int max) => value > max ? (max >= min ? max : min) : value >= min ? value : min;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>
    /// Turns the direction of a towards that of b along the great circle and blends the
    /// lengths linearly. Opposite directions turn about an arbitrary perpendicular axis.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float lengthA = a.Length();
        float lengthB = b.Length();
        if (lengthA * lengthA < TinySquared || lengthB * lengthB < TinySquared) return Lerp(a, b, t);
        var from = a / lengthA;
        var to = b / lengthB;
        var axis = Vector3.Cross(from, to);
        float dot = Vector3.Dot(from, to);
        float angle = MathF.Atan2(axis.Length(), dot);
        if (axis.LengthSquared() < TinySquared)
        {
            if (dot > 0f) return Vector3.Normalize(Vector3.Lerp(from, to, t)) * LerpUnclamped(lengthA, lengthB, t);
            axis = AnyPerpendicular(from);
        }
        var direction = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        return direction * LerpUnclamped(lengthA, lengthB, t);
    }

    /// <summary>Spherical interpolation along the shorter arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>Linear interpolation along the shorter arc, normalised.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, Clamp01(t));

    /// <summary>Eases from <paramref name="from"/> to <paramref name="to"/> with a Hermite curve on the clamped t.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (float.IsNaN(maxDelta)) return current;
        float delta = target - current;
        if (MathF.Abs(delta) <= maxDelta) return target;
        return current + MathF.Sign(delta) * maxDelta;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        if (float.IsNaN(maxDistance)) return current;
        var delta = target - current;
        float distanceSquared = delta.LengthSquared();
        if (distanceSquared == 0f || (maxDistance >= 0f && distanceSquared <= maxDistance * maxDistance)) return target;
        return current + delta / MathF.Sqrt(distanceSquared) * maxDistance;
    }

    /// <summary>The shortest turn in degrees from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Like <see cref="MoveTowards(float, float, float)"/> for angles in degrees, taking the shorter way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        if (float.IsNaN(maxDelta)) return current;
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Interpolates angles in degrees the shorter way round; t clamped.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Wraps t into [0, length); 0 for a length of 0 or less, or a t or length that is not finite.</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f) || !float.IsFinite(t) || !float.IsFinite(length)) return 0f;
        float r = t - MathF.Floor(t / length) * length;
        // Rounding can land a hair outside the range; fold it back.
        if (r >= length) return 0f;
        return r < 0f ? 0f : r;
    }

    /// <summary>Runs t back and forth between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f)) return 0f;
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Whether two floats are equal up to float rounding of their size.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/>; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < TinySquared) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);
    }

    /// <summary>The rotation that turns +Z to forward and keeps +Y as near up as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation that turns +Z to <paramref name="forward"/> and +Y towards <paramref name="up"/>.
    /// Identity for a zero forward. When forward is parallel to up, the right axis is the world X
    /// axis made perpendicular to forward (world Z when forward lies along X), so looking straight
    /// up or down reads as a pure pitch.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < TinySquared) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            var guess = MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            r = guess - f * Vector3.Dot(guess, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows are where X, Y and Z go (System.Numerics transforms row vectors).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rotation for Euler angles in degrees, applied about Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives the
    /// rotation back. Pitch (X) is read within ±90°. Each angle after the first is read from what
    /// is left once the earlier ones are undone, so rounding in one is taken up by the next and
    /// the round trip holds right up to the poles; at a pole yaw carries the whole turn.
    /// </summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        if (rotation.LengthSquared() < TinySquared) return Vector3.Zero;
        var q = Quaternion.Normalize(rotation);

        var forward = Vector3.Transform(Vector3.UnitZ, q);
        float horizontal = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        float yaw;
        if (horizontal > 1e-6f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis; keep it all in yaw.
            var right = Vector3.Transform(Vector3.UnitX, q);
            yaw = MathF.Atan2(-right.Z, right.X);
        }

        var afterYaw = Quaternion.Conjugate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)) * q;
        var pitchedForward = Vector3.Transform(Vector3.UnitZ, afterYaw);
        float pitch = MathF.Atan2(-pitchedForward.Y, pitchedForward.Z);

        var afterPitch = Quaternion.Conjugate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch)) * afterYaw;
        float roll = 2f * MathF.Atan2(afterPitch.Z, afterPitch.W);

        return new Vector3(WrapDegrees(pitch * Rad2Deg), WrapDegrees(yaw * Rad2Deg), WrapDegrees(roll * Rad2Deg));
    }

    static float WrapDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>The unsigned angle in degrees between two directions; 0 if either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < TinySquared || to.LengthSquared() < TinySquared) return 0f;
        // atan2 keeps small and near-180° angles accurate where acos of a dot product does not.
        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Rad2Deg;
    }

    /// <summary>The angle in degrees of the smallest turn from one rotation to the other.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        if (a.LengthSquared() < TinySquared || b.LengthSquared() < TinySquared) return 0f;
        var delta = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        float sine = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        return 2f * MathF.Atan2(sine, MathF.Abs(delta.W)) * Rad2Deg;
    }

    /// <summary>The angle from one direction to the other, positive when the turn is right-handed about axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>The part of v that lies in the plane through the origin with this normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float normalSquared = planeNormal.LengthSquared();
        if (normalSquared < TinySquared) return vector;
        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / normalSquared);
    }

    /// <summary>The part of v along onNormal (which need not be unit length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float normalSquared = onNormal.LengthSquared();
        if (normalSquared < TinySquared) return Vector3.Zero;
        return onNormal * (Vector3.Dot(vector, onNormal) / normalSquared);
    }

    /// <summary>Mirrors a direction off a surface with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => Vector3.Reflect(direction, normal);

    /// <summary>The smallest rotation that turns the direction from into the direction to.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < TinySquared || to.LengthSquared() < TinySquared) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float w = 1f + Vector3.Dot(a, b);
        if (w < 1e-6f)
        {
            // Opposite directions: half a turn about any axis perpendicular to them.
            var axis = AnyPerpendicular(a);
            return new Quaternion(axis, 0f);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, w));
    }

    /// <summary>Turns from towards to by at most maxDegrees; a negative step is treated as none.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        if (!(maxDegrees > 0f)) return from;
        float angle = Angle(from, to);
        if (angle <= maxDegrees) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>
    /// Smooth 2D gradient noise in [0, 1]; 0.5 on the integer lattice. Lattice gradients come
    /// from an integer hash, so the field is the same for every run and has no period to see.
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        float floorX = MathF.Floor(x);
        float floorY = MathF.Floor(y);
        int ix = (int)floorX;
        int iy = (int)floorY;
        float fx = x - floorX;
        float fy = y - floorY;
        float u = Fade(fx);
        float v = Fade(fy);
        float n00 = Gradient(ix, iy, fx, fy);
        float n10 = Gradient(ix + 1, iy, fx - 1f, fy);
        float n01 = Gradient(ix, iy + 1, fx, fy - 1f);
        float n11 = Gradient(ix + 1, iy + 1, fx - 1f, fy - 1f);
        float n = LerpUnclamped(LerpUnclamped(n00, n10, u), LerpUnclamped(n01, n11, u), v);
        // With the gradients below the raw value stays within about ±1.
        return Clamp01(0.5f + 0.5f * n);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Gradient(int ix, int iy, float dx, float dy)
    {
        uint h = (uint)ix * 0x8DA6B343u ^ (uint)iy * 0xD8163841u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        // Eight directions: the four diagonals and the four axes.
        return (h & 7u) switch
        {
            0 => dx + dy,
            1 => -dx + dy,
            2 => dx - dy,
            3 => -dx - dy,
            4 => dx,
            5 => -dx,
            6 => dy,
            _ => -dy,
        };
    }

    public static int RoundHalfAwayFromZero(float value) => (int)MathF.Round(value, MidpointRounding.AwayFromZero);

    public static int RoundHalfToEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>"(x, y)" with two decimals, culture-invariant.</summary>
    public static string Format(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({Tidy(v.X):F2}, {Tidy(v.Y):F2})");

    /// <summary>"(x, y, z)" with two decimals, culture-invariant.</summary>
    public static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({Tidy(v.X):F2}, {Tidy(v.Y):F2}, {Tidy(v.Z):F2})");

    /// <summary>"(x, y, z, w)" with two decimals, culture-invariant.</summary>
    public static string Format(Quaternion q) =>
        string.Create(CultureInfo.InvariantCulture, $"({Tidy(q.X):F2}, {Tidy(q.Y):F2}, {Tidy(q.Z):F2}, {Tidy(q.W):F2})");

    // A value that shows as zero is written "0.00", never "-0.00".
    static float Tidy(float value) => MathF.Abs(value) < 0.005f ? 0f : value;

    /// <summary>The vector shortened to at most maxLength, direction kept.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        if (!(maxLength > 0f)) return Vector3.Zero;
        float lengthSquared = vector.LengthSquared();
        if (lengthSquared <= maxLength * maxLength) return vector;
        return vector * (maxLength / MathF.Sqrt(lengthSquared));
    }

    static Vector3 AnyPerpendicular(Vector3 unit)
    {
        var guess = MathF.Abs(unit.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(unit, guess));
    }
}
