using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;

namespace Fletch.Game.Bow;

/// <summary>
/// Rolls its object by the sideways tilt of the device, every physics step: the corrected
/// accelerometer y, negated, clamped to ±<see cref="TiltLimit"/>, eased towards at
/// <see cref="iPhoneTiltSmoothing"/> per second, and turned into a roll of up to 90° about the
/// local z axis. With a smoothing of 0 it never moves; a limit of 0 (or less) holds it level.
/// </summary>
public class TiltControl : Behaviour
{
    public float TiltLimit = 1f;
    public float TiltLowerLimit = -1f;
    public float iPhoneTiltSmoothing;
    public float iPhoneTILT;
    public float iPhoneTiltClamped;
    public float iPhoneTiltSmoothed;
    public float iPhoneTiltNormalised;

    protected override void OnPhysicsStep()
    {
        AccelerationHelper.OnUpdate(Input.Acceleration);
        float a = AccelerationHelper.Acceleration.Y;
        TiltLowerLimit = -TiltLimit;
        iPhoneTILT = -a;
        iPhoneTiltClamped = MathX.Clamp(-a, -TiltLimit, TiltLimit);
        iPhoneTiltSmoothed = MathX.SmoothStep(iPhoneTiltSmoothed, iPhoneTiltClamped, iPhoneTiltSmoothing * Clock.DeltaTime);
        // A limit of 0 would divide by zero: no range to tilt in, so no tilt.
        iPhoneTiltNormalised = TiltLimit > 0f && float.IsFinite(TiltLimit) ? iPhoneTiltSmoothed * (1f / TiltLimit) : 0f;
        if (!float.IsFinite(iPhoneTiltNormalised)) iPhoneTiltNormalised = 0f;
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, iPhoneTiltNormalised * -90f);
    }
}
