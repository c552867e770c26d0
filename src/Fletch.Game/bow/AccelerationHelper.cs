using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Game.Bow;

/// <summary>
/// Samples the accelerometer once per call and takes small jitter out of it: per axis it keeps
/// the smallest non-zero change seen so far (and the smallest above that), and a change as small
/// as one of them pulls the reading towards zero by that amount. So a reading held constant from
/// the very first sample reads 0. The readings and tolerances are class-wide: they only shrink
/// during a run, and each run (world) starts afresh at 10.
/// </summary>
public static class AccelerationHelper
{
    const float InitialTolerance = 10f;

    sealed class Readings
    {
        public Vector3 acceleration, lastAcceleration, internalLastAcceleration;
        public Vector3 tolerance01 = new(InitialTolerance), tolerance02 = new(InitialTolerance);
    }

    static readonly ClassWide<Readings?> state = ClassWide<Readings?>.ForWorld();

    // Without a world on this thread the values live only for the call.
    static Readings State
    {
        get
        {
            if (state.Value is { } readings) return readings;
            readings = new Readings();
            state.Value = readings;
            return readings;
        }
    }

    /// <summary>The latest corrected reading.</summary>
    public static Vector3 Acceleration => state.Value?.acceleration ?? Vector3.Zero;

    /// <summary>The corrected reading before it.</summary>
    public static Vector3 LastAcceleration => state.Value?.lastAcceleration ?? Vector3.Zero;

    public static float accToleranceXAxis01 => state.Value?.tolerance01.X ?? InitialTolerance;
    public static float accToleranceYAxis01 => state.Value?.tolerance01.Y ?? InitialTolerance;
    public static float accToleranceZAxis01 => state.Value?.tolerance01.Z ?? InitialTolerance;
    public static float accToleranceXAxis02 => state.Value?.tolerance02.X ?? InitialTolerance;
    public static float accToleranceYAxis02 => state.Value?.tolerance02.Y ?? InitialTolerance;
    public static float accToleranceZAxis02 => state.Value?.tolerance02.Z ?? InitialTolerance;

    /// <summary>Takes one sample of the device's reading (the input state's accelerometer).</summary>
    public static void OnUpdate(Vector3 deviceReading)
    {
        var s = State;
        s.lastAcceleration = s.acceleration;
        s.acceleration = CorrectRawAcceleration(s.internalLastAcceleration, deviceReading);
        s.internalLastAcceleration = s.acceleration;
    }

    /// <summary>The corrected reading; updates the tolerances first, x then y then z.</summary>
    public static Vector3 CorrectRawAcceleration(Vector3 lastAcc, Vector3 currentAcc)
    {
        var s = State;
        float mx = Tune(lastAcc.X, currentAcc.X, ref s.tolerance01.X, ref s.tolerance02.X);
        float my = Tune(lastAcc.Y, currentAcc.Y, ref s.tolerance01.Y, ref s.tolerance02.Y);
        float mz = Tune(lastAcc.Z, currentAcc.Z, ref s.tolerance01.Z, ref s.tolerance02.Z);
        return new Vector3(
            Correct(currentAcc.X, mx, s.tolerance01.X, s.tolerance02.X),
            Correct(currentAcc.Y, my, s.tolerance01.Y, s.tolerance02.Y),
            Correct(currentAcc.Z, mz, s.tolerance01.Z, s.tolerance02.Z));
    }

    static float Tune(float last, float current, ref float first, ref float second)
    {
        float d = current - last, m = MathF.Abs(d);
        if (d != 0f && !float.IsNaN(d) && m <= first) first = m;
        if (m > first && m <= second) second = m;
        return m;
    }

    static float Correct(float c, float m, float first, float second)
    {
        if (first == m) c = c > 0f ? c - first : c + first;
        if (second == m) c = c > 0f ? c - second : c + second;
        return c;
    }

    /// <summary>currentAcc × factor + lastAcc × (1 − factor), per component.</summary>
    public static Vector3 LowPassFilter(Vector3 lastAcc, Vector3 currentAcc, float lowPassFilteringFactor) =>
        currentAcc * lowPassFilteringFactor + lastAcc * (1f - lowPassFilteringFactor);

    /// <summary>lastAcc − (lastAcc × factor + currentAcc × (1 − factor)), per component.</summary>
    public static Vector3 HighPassFilter(Vector3 lastAcc, Vector3 currentAcc, float highPassFilteringsFactor) =>
        lastAcc - (lastAcc * highPassFilteringsFactor + currentAcc * (1f - highPassFilteringsFactor));
}
