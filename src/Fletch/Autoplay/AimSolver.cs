using System.Numerics;
using Fletch.Engine.Maths;

namespace Fletch.Autoplay;

/// <summary>
/// Finds the view yaw and pitch at which an arrow loosed from the bow's mount point flies through
/// a point: it steps the arrow's path as the arrow does (position by velocity plus the forward
/// drift, then gravity on the vertical velocity), finds where the path crosses the target's face
/// plane, and turns the aim by the angle it missed by, a few times over.
/// Angles are degrees: yaw positive to the right, pitch positive looking down.
/// </summary>
public static class AimSolver
{
    public readonly record struct Shot(
        Vector3 CameraPosition, Vector3 MountOffset, Quaternion MountTurn, float Speed, float Gravity, float FrameSeconds);

    /// <summary>The camera rotation for a yaw (of the body) and a pitch (of the camera under it).</summary>
    public static Quaternion ViewRotation(float yaw, float pitch) => MathX.Euler(pitch, yaw, 0f);

    public static float YawOf(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;

    public static float PitchOf(Vector3 v) => -MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * MathX.Rad2Deg;

    /// <summary>The aim through <paramref name="target"/> on a face plane whose normal is <paramref name="faceNormal"/>.</summary>
    public static (float Yaw, float Pitch) Solve(in Shot shot, Vector3 target, Vector3 faceNormal) => Solve(shot, target, faceNormal, out _);

    /// <summary>As <see cref="Solve(in Shot, Vector3, Vector3)"/>, with the arrow's time of flight to the face in seconds.</summary>
    public static (float Yaw, float Pitch) Solve(in Shot shot, Vector3 target, Vector3 faceNormal, out float flightSeconds)
    {
        var line = target - shot.CameraPosition;
        float yaw = YawOf(line), pitch = PitchOf(line);
        flightSeconds = line.Length() / MathF.Max(shot.Speed, 1f);
        for (int i = 0; i < 8; i++)
        {
            if (!Cross(shot, yaw, pitch, target, faceNormal, out var point, out float seconds)) break;
            flightSeconds = seconds;
            var seen = point - shot.CameraPosition;
            yaw += MathX.DeltaAngle(YawOf(seen), YawOf(line));
            pitch += PitchOf(line) - PitchOf(seen);
        }
        return (yaw, pitch);
    }

    /// <summary>Where an arrow loosed with this aim crosses the plane through <paramref name="target"/>; false if it never does within 3 s.</summary>
    public static bool Cross(in Shot shot, float yaw, float pitch, Vector3 target, Vector3 faceNormal, out Vector3 point) =>
        Cross(shot, yaw, pitch, target, faceNormal, out point, out _);

    /// <summary>As <see cref="Cross(in Shot, float, float, Vector3, Vector3, out Vector3)"/>, with the seconds the arrow takes to get there.</summary>
    public static bool Cross(in Shot shot, float yaw, float pitch, Vector3 target, Vector3 faceNormal, out Vector3 point, out float seconds)
    {
        var view = ViewRotation(yaw, pitch);
        var position = shot.CameraPosition + Vector3.Transform(shot.MountOffset, view);
        var forward = Vector3.Transform(Vector3.UnitZ, view * shot.MountTurn);
        var velocity = forward * shot.Speed;
        var drift = forward; // the arrow's drift: about one unit a second along its forward axis
        float dt = shot.FrameSeconds;
        float side = Vector3.Dot(position - target, faceNormal);
        for (int step = 0; step < (int)(3f / dt); step++)
        {
            var next = position + (velocity + drift) * dt;
            float nextSide = Vector3.Dot(next - target, faceNormal);
            if (MathF.Sign(nextSide) != MathF.Sign(side))
            {
                float t = side / (side - nextSide);
                point = position + (next - position) * t;
                seconds = (step + t) * dt;
                return true;
            }
            position = next;
            side = nextSide;
            velocity.Y -= shot.Gravity * dt;
        }
        point = default;
        seconds = 3f;
        return false;
    }
}
