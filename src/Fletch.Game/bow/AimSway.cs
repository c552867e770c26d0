using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;

namespace Fletch.Game.Bow;

/// <summary>
/// Makes its object's aim drift slowly: once a second it picks a new aim a random offset of up
/// to <see cref="RADIUS"/> beside its current forward and blends there over the next second (it
/// does not turn in the frame it picks). The aims are directions in the parent's axes, taken
/// from the object's own position, so the sway rides on whatever turns the parent; each new aim
/// is kept within <see cref="maxWander"/> degrees of the forward the object had at start (its
/// sight line), so the random walk never drifts off the target. Game time: a time scale of 0
/// freezes it.
/// </summary>
public class AimSway : Behaviour
{
    public const float RADIUS = 0.1f;
    public const float MOVEMENT_TIME = 1.0f;

    /// <summary>How far, in degrees, the aim may wander from the rest direction.</summary>
    public float maxWander = 6f;

    public float t;
    public Vector2 randomPoint;
    public Vector3 lookFromPoint;
    public Vector3 lookAtPoint;

    Vector3 rest;

    protected override void OnStart()
    {
        t = 1f;
        rest = LocalForward;
        lookFromPoint = rest;
        // The first sway starts from where it looks now, not from a zero direction.
        lookAtPoint = rest;
    }

    Vector3 LocalForward => Vector3.Transform(Vector3.UnitZ, Transform.LocalRotation);

    protected override void OnFrame()
    {
        if (t < MOVEMENT_TIME)
        {
            t += Clock.DeltaTime;
            var aim = MathX.Slerp(lookFromPoint, lookAtPoint, MathX.Clamp01(t));
            if (aim.LengthSquared() > 1e-8f) Transform.LocalRotation = MathX.LookRotation(aim, Vector3.UnitY);
            return;
        }
        randomPoint = Random.InsideUnitCircle * RADIUS;
        lookFromPoint = lookAtPoint;
        var f = LocalForward;
        lookAtPoint = Bounded(new Vector3(f.X + randomPoint.X, f.Y + randomPoint.Y, f.Z));
        t = 0f;
    }

    // Pulls an aim back onto the edge of the cone about the rest direction.
    Vector3 Bounded(Vector3 aim)
    {
        var direction = Vector3.Normalize(aim);
        if (!float.IsFinite(direction.X)) return rest;
        float angle = MathX.Angle(rest, direction);
        if (angle <= maxWander) return direction;
        return MathX.Slerp(rest, direction, maxWander / angle);
    }
}
