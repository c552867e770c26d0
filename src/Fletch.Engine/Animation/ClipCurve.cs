using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Animation;

// One keyframed value of a clip: what it drives (path, channel, member) and its keys.
internal sealed class ClipCurve
{
    readonly float[] times;
    readonly Vector4[] values;

    public ClipCurve(string path, CurveChannel channel, Type? componentType, string? member, ValueKind kind,
        CurveInterpolation interpolation, float[] times, Vector4[] values)
    {
        if (times.Length == 0) throw new ArgumentException("a curve needs at least one key");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("curve keys must be in time order");
        Path = path;
        Channel = channel;
        ComponentType = componentType;
        Member = member;
        Kind = kind;
        Interpolation = interpolation;
        this.times = times;
        this.values = values;
        int first = times.Length - 1;
        while (first > 0 && values[first - 1] == values[^1]) first--;
        SettlesAt = first == 0 ? 0f : times[first];
    }

    /// <summary>The time from which the value no longer changes (0 for a curve that never changes).</summary>
    public float SettlesAt { get; }

    public string Path { get; }
    public CurveChannel Channel { get; }
    public Type? ComponentType { get; }
    public string? Member { get; }
    public ValueKind Kind { get; }
    public CurveInterpolation Interpolation { get; }

    /// <summary>The value at a time in seconds; before the first key and after the last the end keys hold.</summary>
    public Vector4 Evaluate(float time)
    {
        var raw = EvaluateRaw(time);
        if (Kind != ValueKind.Rotation) return raw;
        var q = Rotations.Euler(new Vector3(raw.X, raw.Y, raw.Z));
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    Vector4 EvaluateRaw(float time)
    {
        int last = times.Length - 1;
        if (time <= times[0]) return values[0];
        if (time >= times[last]) return values[last];
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        float t = span > 0f ? (time - times[i - 1]) / span : 1f;
        if (Interpolation == CurveInterpolation.Smooth) t = t * t * (3f - 2f * t);
        return Vector4.Lerp(values[i - 1], values[i], t);
    }
}
