using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;

namespace Fletch.Game.Bow;

/// <summary>
/// While the first finger moves, pitches its own object and yaws <see cref="character"/> by the
/// smoothed pointer movement ("Mouse X", "Mouse Y"). <see cref="smoothing"/> is both the
/// smoothing and a gain: the movement is scaled by sensativity × smoothing, and each frame the
/// smoothed value goes frame time / smoothing of the way towards it. With smoothing 0 nothing
/// turns. Neither angle is bounded.
/// </summary>
public class LookAround : Behaviour
{
    public float sensativity = 5f;
    public float smoothing;
    public SceneObject? character;
    public Vector2 mouseLook;
    public Vector2 smoothV;

    protected override void OnFrame()
    {
        var input = Input;
        if (input.TouchCount < 1 || input.GetTouch(0).Phase != TouchPhase.Moved) return;
        var md = new Vector2(input.GetAxisRaw("Mouse X"), input.GetAxisRaw("Mouse Y")) * (sensativity * smoothing);
        // A smoothing of 0 (or a paused clock over it) would divide by zero: no step at all.
        float step = smoothing > 0f ? MathX.Clamp01(Clock.DeltaTime / smoothing) : 0f;
        smoothV = new Vector2(MathX.Lerp(smoothV.X, md.X, step), MathX.Lerp(smoothV.Y, md.Y, step));
        if (!float.IsFinite(smoothV.X) || !float.IsFinite(smoothV.Y)) smoothV = Vector2.Zero;
        mouseLook += smoothV;
        Transform.LocalRotation = MathX.AngleAxis(-mouseLook.Y, Vector3.UnitX);
        if (character is { IsDestroyed: false } body)
            body.Transform.LocalRotation = MathX.AngleAxis(mouseLook.X, body.Transform.Up);
    }
}
