/*
 * Captures the starting rotation in Begin, then computes every later rotation in Apply from that
 * start and the progress alone. Nothing accumulates between frames, so progress may run backwards
 * or overshoot. Only the Fast mode needs the axis and angle that Begin prepares.
 */
using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Tweens;

// Turns a transform (world or local rotation) by one of the four rotation modes.
internal sealed class RotationTween : Tweener
{
    readonly Transform transform;
    readonly Vector3 endEuler;
    readonly RotateMode mode;
    readonly bool local;
    Quaternion start;
    Vector3 startEuler;
    Vector3 axis = Vector3.UnitY;
    float angle;

    public RotationTween(TweenEngine engine, Transform transform, Vector3 endEuler, float duration, RotateMode mode, bool local)
        : base(engine, duration)
    {
        this.transform = transform;
        this.endEuler = endEuler;
        this.mode = mode;
        this.local = local;
    }

    public override object? Target => transform;

    internal override bool TargetGone => transform.IsDestroyed;

    internal override void Begin()
    {
        start = local ? transform.LocalRotation : transform.Rotation;
        startEuler = local ? transform.LocalEulerAngles : transform.EulerAngles;
        if (mode != RotateMode.Fast) return;
        // The shortest turn from start to end, as an axis and angle so eases may overshoot it.
        var delta = Quaternion.Normalize(Rotations.Euler(endEuler) * Quaternion.Inverse(start));
        // A quaternion and its negation are the same rotation; a non-negative W picks the turn of
        // at most 180 degrees. A 270 degree difference becomes 90 the other way.
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
        angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        // With almost no turn the division would blow up, and any axis serves.
        axis = sinHalf > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf : Vector3.UnitY;
    }

    internal override void Apply(float s)
    {
        // The right factor of a product applies first, so an added turn goes left for fixed axes
        // and right for the object's own.
        var rotation = mode switch
        {
            RotateMode.Fast => Quaternion.CreateFromAxisAngle(axis, angle * s) * start,
            RotateMode.FastBeyond360 => Rotations.Euler(startEuler + (endEuler - startEuler) * s),
            RotateMode.WorldAxisAdd => Rotations.Euler(endEuler * s) * start,
            _ => start * Rotations.Euler(endEuler * s),
        };
        if (local) transform.LocalRotation = rotation;
        else transform.Rotation = rotation;
    }
}
